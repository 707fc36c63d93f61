namespace Stepstone.Game;

/// <summary>How a group of five floors looks in the floor picker.</summary>
public enum Storey { Ground = 0, Unreached = 1, Upper = 2, Undug = 3, Basement = 4 }

public sealed partial class ResourceManager
{
    /// <summary>480 x 320, with the ground line across its middle and the shaft to the basement below.</summary>
    public Sprite towerMeadowSprite => pictures.Get("Storey/Meadow");

    /// <summary>480 x 850; it repeats downwards.</summary>
    public Sprite towerEarthSprite => pictures.Get("Storey/Earth");

    /// <summary>360 x 160.</summary>
    public Sprite TopSprite(Storey storey) => pictures.Get($"Storey/{storey}");
}
