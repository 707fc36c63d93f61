/*
 * Builds the map page once and then restyles it as the player's progress changes. The constructor
 * keeps the lands in theme order and the tabs in the order of the Difficulty values, and the later
 * methods find them by those positions. Show sets the art, the open state and the pointer from
 * progress. PointOutTower only moves the pointer, so it has to follow Show to have a lasting
 * effect.
 */
namespace Stepstone.Game;

/// <summary>The lands and the tower on their sea, over the choice of difficulty.</summary>
public sealed class WorldPanel : IHasNode
{
    readonly ResourceManager art;
    readonly Landmark[] lands;
    readonly Landmark tower;
    readonly (CommandButton Button, Image Icon)[] modeIconUI;

    public WorldPanel(Kit kit)
    {
        art = kit.Art;
        // The index in landPositions is the theme number, which also picks the command and the
        // name.
        lands = [.. art.landPositions.Select((position, theme) =>
            new Landmark(kit, Command.Of(Command.Theme, theme), new(300, 240), kit.Text(texts => texts.worldName[theme]))
                .At(position.X, position.Y))];
        tower = new Landmark(kit, Command.TowerOfInfinite, new(180, 240), kit.Text(texts => texts.towerOfInfinite))
            .At(art.towerPosition.X, art.towerPosition.Y);
        modeIconUI = [.. Enum.GetValues<Difficulty>().Select(difficulty =>
        {
            var icon = Kit.Picture(null, 40);
            var name = kit.ButtonLabel(texts => texts.difficultyName[(int)difficulty]);
            return (kit.Tab(Command.Of(Command.Mode, (int)difficulty), icon, name).Wide(208), icon);
        })];

        // Only the page's children are sorted by falling Y; the lands array stays in theme order,
        // which Show relies on.
        Node = kit.Page(Kit.Backdrop(art.worldSprite), kit.Title(texts => texts.adventure),
        [
            .. lands.Append(tower).Select(place => place.Node).OrderByDescending(place => place.Position.Y),
            Kit.Row(12, [.. modeIconUI.Select(mode => mode.Button.Node)]).Docked(Anchors.Bottom, y: 12),
        ]);
    }

    public Node Node { get; }

    public void Show(int furthestTheme, bool towerOpen)
    {
        foreach (var (theme, land) in lands.Index())
        {
            // With furthestTheme 2, themes 0 to 2 are open, theme 3 onwards is closed, and theme 2
            // alone gets the pointer.
            land.Show(art.Land(theme, theme <= furthestTheme), theme <= furthestTheme, Color.White);
            land.PointOut(theme == furthestTheme);
        }
        tower.Show(art.TowerIsland(towerOpen), towerOpen, Color.White);
        tower.PointOut(false);
    }

    public void ShowModes(Difficulty chosen, Predicate<Difficulty> isOpen)
    {
        // Zip pairs by position, which fits because modeIconUI was built from the same
        // Enum.GetValues sequence.
        foreach (var (difficulty, (button, icon)) in Enum.GetValues<Difficulty>().Zip(modeIconUI))
        {
            // Being chosen outranks being closed for the tone, while the icon depends on isOpen
            // alone.
            button.Tone = difficulty == chosen ? Palette.Main : isOpen(difficulty) ? Palette.Neutral : Palette.Locked;
            icon.Sprite = isOpen(difficulty) ? art.ModeIcon(difficulty) : art.Icon(Icon.Lock);
        }
    }

    public void PointOutTower()
    {
        Array.ForEach(lands, land => land.PointOut(false));
        tower.PointOut(true);
    }
}
