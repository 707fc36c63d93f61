namespace Stepstone.Game;

public enum Building { Gate, Hall, Store, Arena, Portal, Board }

public enum Room { Tower, GoldBasement, TrialSpace, DuelHall, Store, HeroHall }

/// <summary>In the order of their names in the texts.</summary>
public enum Keeper { Herald, Merchant, Smith, Sage }

// Backdrops are 1280 x 720. A position is that of a picture's centre on the canvas.
public sealed partial class ResourceManager
{
    const int FirstNearStage = 4;
    const int LastStage = 9;

    public Sprite titleSprite => pictures.Get("Place/Title");

    /// <summary>The game's name, 720 x 200.</summary>
    public Sprite logoSprite => pictures.Get("Place/Logo");

    /// <summary>The village without its buildings.</summary>
    public Sprite villageSprite => pictures.Get("Place/Village");

    /// <summary>The sea and the route between the lands, without the lands and the tower.</summary>
    public Sprite worldSprite => pictures.Get("Place/World");

    /// <summary>By theme.</summary>
    public Vector2[] landPositions { get; } = [new(-450, -90), new(-230, 130), new(-40, -120), new(160, 130), new(460, 50)];

    public Vector2 towerPosition { get; } = new(260, -150);

    /// <summary>Where each chapter's landmark stands on its land's scenery, a line for each land.</summary>
    public Vector2[] chapterPositionVector { get; } =
    [
        new(0, 0),
        new(-240, -60), new(240, -30),
        new(-360, -80), new(0, 10), new(360, -60),
        new(-400, -120), new(-140, 30), new(140, -120), new(400, 30),
        new(-410, 50), new(-205, -164), new(0, 60), new(205, -164), new(410, 50),
    ];

    /// <summary>In the size that it has on the canvas.</summary>
    public Sprite Building(Building building) => pictures.Get($"Building/{building}");

    /// <summary>An island of the world map, 300 x 240.</summary>
    public Sprite Land(int theme, bool open) => pictures.Get(open ? $"Land/{theme}" : $"Land/{theme}/Locked");

    /// <summary>The tower's island, 180 x 240.</summary>
    public Sprite TowerIsland(bool open) => pictures.Get(open ? "Land/Tower" : "Land/Tower/Locked");

    /// <summary>A backdrop of a land, with a road through the places of its chapters.</summary>
    public Sprite Scenery(int theme) => pictures.Get($"Scenery/{theme}");

    /// <summary>A chapter's landmark, 300 x 300. Chapters are counted through all lands.</summary>
    public Sprite ChapterPicture(int chapter) => pictures.Get($"Chapter/{chapter}");

    /// <summary>Twice as wide as tall. The landmark comes nearer from stage to stage, and is reached at dusk.</summary>
    public Sprite StagePicture(int chapter, int stageInChapter) => pictures.Get($"Stage/{chapter}/" + stageInChapter switch
    {
        < FirstNearStage => "Far",
        < LastStage => "Near",
        _ => "Dusk",
    });

    /// <summary>A backdrop that is calm in the middle, where panels cover it.</summary>
    public Sprite Room(Room room) => pictures.Get($"Room/{room}");

    /// <summary>A whole figure facing right, 160 x 176 like a unit.</summary>
    public Sprite Keeper(Keeper keeper) => pictures.Get($"Keeper/{keeper}");
}
