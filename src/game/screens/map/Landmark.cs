namespace Stepstone.Game;

/// <summary>
/// A place on a map that is its own button: a picture, its name on a sign, and a hand over the one to go to next.
/// </summary>
public sealed class Landmark : IHasNode
{
    readonly Image picture = new();
    readonly Node padlock;
    readonly Node finger;

    /// <param name="name">Whatever stands on the sign beside the padlock.</param>
    /// <param name="signDrop">How far the sign hangs below the picture.</param>
    public Landmark(Kit kit, string command, Vector2 size, Node name, float signDrop = 16)
    {
        (padlock, finger, Badge) = (kit.Icon(Icon.Lock, 30), BoardEffects.Finger(kit.Art, size: 56), kit.Badge());
        var sign = Kit.Row(6, padlock, name).Padded(22, 10).With(Kit.Slab(Palette.Panel, radius: 14, lip: 5)).Holding(Badge);
        picture.Sized(size.X, size.Y).With(new AlphaButton())
            .Holding(sign.Docked(Anchors.Bottom, y: -signDrop), finger.Docked(Anchors.Top, y: -40));
        Node = kit.Clickable(command, picture);
    }

    public Node Node { get; }
    public Node Badge { get; }

    public void Show(Sprite sprite, bool open, Color tint) =>
        (picture.Sprite, picture.Color, padlock.Shown) = (sprite, tint, !open);

    public void PointOut(bool next) => finger.Shown = next;
}
