namespace Stepstone.Game;

/// <summary>The screens of the world map, which are shown one at a time.</summary>
public sealed class MapManager
{
    public MapManager(Kit kit)
    {
        (World, Chapters, Stages, StageWindow, Tower) = (new(kit), new(kit), new(kit), new(kit), new(kit));
        stageFailureObject = kit.Window(kit.Title(texts => texts.defeat), width: 720,
            Kit.Row(16, Kit.Picture(kit.Art.Keeper(Keeper.Smith), 176), Kit.Well(Kit.Column(12,
                [.. new[] { Icon.Scroll, Icon.Piece, Icon.Experience }.Select((icon, tip) =>
                    Kit.Row(12, kit.Icon(icon), kit.Paragraph(texts => texts.stageFailure[tip], align: Align.Start).Growing())
                        .Node)])).Growing()),
            kit.Button(Command.Ok, Palette.Main, kit.Icon(Icon.Anvil), kit.ButtonLabel(texts => texts.enhance)).Wide(280));
        worldObject = Kit.Stack(World.Node, Chapters.Node, Stages.Node, StageWindow.stageInfoObject, Tower.towerOfInfiniteObject,
            stageFailureObject).Hidden();
    }

    public Node worldObject { get; }
    public WorldPanel World { get; }
    public ChapterPanel Chapters { get; }
    public StagePanel Stages { get; }
    public StageWindow StageWindow { get; }
    public TowerWindow Tower { get; }

    /// <summary>The tip that lies over the stage window after a defeat.</summary>
    public Node stageFailureObject { get; }

    /// <summary>Shows the map with one of its screens in place of any other.</summary>
    public void Show(Node screen)
    {
        foreach (var child in worldObject.Children)
            child.Shown = child == screen;
        worldObject.Show();
    }
}

/// <summary>The way back, the way home and the name of the place, at the upper left of a screen of the map.</summary>
public sealed class MapHeader : IHasNode
{
    readonly Label title;
    readonly Label subtitle;

    public MapHeader(Kit kit)
    {
        (title, subtitle) = (kit.Outlined(size: Kit.HeadingText, align: Align.Start), kit.Outlined(align: Align.Start));
        Node = Kit.Row(12, kit.IconButton(Command.Back, Icon.Back), kit.IconButton(Command.Home, Icon.Home),
            Kit.Column(-6, title, subtitle).Wide(560))
            .Tall(Kit.ButtonHeight).Docked(Anchors.TopLeft, Kit.Margin, -Kit.Margin);
    }

    public Node Node { get; }

    public void Show(string name, string detail) => (title.Text, subtitle.Text) = (name, detail);
}

/// <summary>The steps to the neighbouring land or stage, at the screen's sides.</summary>
public sealed class MapArrows(Kit kit) : IHasNode
{
    const float Size = 80;

    readonly Node worldLeftObject = kit.IconButton(Command.Left, Icon.Left, size: Size).Docked(Anchors.Left, Kit.Margin);
    readonly Node worldRightObject = kit.IconButton(Command.Right, Icon.Right, size: Size).Docked(Anchors.Right, -Kit.Margin);

    public Node Node => field ??= Kit.Stack(worldLeftObject, worldRightObject);

    public void Show(bool left, bool right) => (worldLeftObject.Shown, worldRightObject.Shown) = (left, right);
}
