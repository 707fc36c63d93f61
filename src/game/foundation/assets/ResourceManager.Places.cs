namespace Stepstone.Game;

public enum Building { Gate, Hall, Store, Arena, Portal, Board }

// Backdrops are 1280 x 720.
public sealed partial class ResourceManager
{
    public Sprite titleSprite => pictures.Get("Place/Title");

    /// <summary>The game's name, 720 x 200.</summary>
    public Sprite logoSprite => pictures.Get("Place/Logo");

    /// <summary>The village without its buildings.</summary>
    public Sprite villageSprite => pictures.Get("Place/Village");

    /// <summary>In the size that it has on the canvas.</summary>
    public Sprite Building(Building building) => pictures.Get($"Building/{building}");
}
