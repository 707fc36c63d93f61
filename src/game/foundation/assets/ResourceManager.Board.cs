namespace Stepstone.Game;

// A tile is a diamond of 160 x 80. A block is 160 x 140 with that diamond at its top.
// Obstacles are 160 x 176, and the middle of their cell is at (80, 150).
public sealed partial class ResourceManager
{
    /// <summary>The width of a cell and the distance between two rows, in board units.</summary>
    public Vector2 mapSize { get; } = new(64, 16);

    /// <summary>The rise of one height step.</summary>
    public float mapHeight => 8;

    /// <summary>Tiles: the shade of a reach, a cell to move to, a cell to choose.</summary>
    public Sprite[] areaSprites => field ??= pictures.Series("Tile/Area", 3);

    /// <summary>The tile under a theme boss while the player chooses.</summary>
    public Sprite bossTriggerSprite => pictures.Get("Tile/BossTrigger");

    /// <summary>The tile that warns of a boss's next strike. Its rim shows around a marker that lies on it.</summary>
    public Sprite bossTargetSprite => pictures.Get("Tile/BossTarget");

    /// <summary>The tiles of a wand's range, by side.</summary>
    public Sprite[] wandAreaSprites => field ??= pictures.Series("Tile/Wand", 2);

    /// <summary>The ring around the feet of the unit whose turn it is, in a tile's frame.</summary>
    public Sprite turnRingSprite => pictures.Get("Tile/Turn");

    public Sprite shadowSprite => pictures.Get("Tile/Shadow");

    /// <summary>A square hand that points down.</summary>
    public Sprite fingerSprite => pictures.Get("Mark/Finger");

    /// <summary>The two faces of a duel's coin.</summary>
    public Sprite[] coinSprites => field ??= pictures.Series("Mark/Coin", 2);

    /// <summary>Covers the canvas.</summary>
    public Sprite Sky(int theme) => pictures.Get($"Sky/{theme}");

    /// <summary>The ground of a cell at height 0, 1 or 2.</summary>
    public Sprite Block(int theme, int height) => pictures.Get($"Block/{theme}/{height}");

    /// <summary>The ground of a row's end, which colleagues cannot enter.</summary>
    public Sprite EdgeBlock(int theme) => pictures.Get($"Block/{theme}/Edge");

    /// <summary>The kinds that spread a debuff look the same in every land.</summary>
    public Sprite Obstacle(int theme, int kind) =>
        pictures.Get(CellCode.DebuffOf(kind) is { } debuff ? $"Obstacle/{debuff}" : $"Obstacle/{theme}/{kind}");

    public Sprite ZoneTile(ObstacleDebuff debuff) => pictures.Get($"Tile/{debuff}");
}
