namespace Stepstone.Game;

/// <summary>
/// The game's pictures, sounds and prepared values, one file a topic. Only this class knows their catalogue names.
/// </summary>
public sealed partial class ResourceManager(Pictures pictures, Sounds sounds)
{
    readonly Pictures pictures = pictures;
    readonly Sounds sounds = sounds;

    /// <summary>The units for thousands, millions and so on, by exponent / 3.</summary>
    public string[] arrayString { get; } = ["", "K", "M", "B", "T"];

    /// <summary>The units beyond trillions, written twice (aa to zz), then three times, and so on.</summary>
    public string[] arrayString_ { get; } = [.. "abcdefghijklmnopqrstuvwxyz".Select(char.ToString)];

    /// <summary>The give of the camera past the board's edge, and the easing of lists that snap.</summary>
    public Curve villageMoveCurve { get; } = Curves.EaseOut;
}
