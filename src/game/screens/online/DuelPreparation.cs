/*
 * Builds the page that sets the player's party against the opponent's, each under its standing,
 * above a bar with the auto-battle switch and the start button. Callers fill the standings and
 * parties through the properties. The page holds no battle setting of its own: ShowAuto only
 * displays the value it is given.
 */
namespace Stepstone.Game;

/// <summary>The two parties side by side.</summary>
public sealed class DuelPreparation
{
    const float BadgeSize = 88;

    readonly CommandButton auto;
    readonly Image multiAutoBattleUI = Kit.Picture(null, 40);
    /// <summary>
    /// Index 0 is the picture for off and index 1 the one for on.
    /// </summary>
    readonly Sprite[] autoSprites;

    public DuelPreparation(Kit kit)
    {
        (Own, Opponent) = (new(kit, BadgeSize), new(kit, BadgeSize));
        (OwnParty, OpposingParty, autoSprites) = (new(kit), new(kit, isOwn: false), kit.Art.autoSprites);
        auto = kit.Button(Command.Auto, Palette.Neutral, multiAutoBattleUI, kit.ButtonLabel(texts => texts.autoBattle));
        Node = kit.Page(Kit.Backdrop(kit.Art.Room(Room.DuelHall)), kit.Title(texts => texts.duelPreparation),
            new Row { Gap = 32, FillsHeight = true }.Holding(Side(Own, OwnParty), Side(Opponent, OpposingParty)).At(0, 8),
            kit.Icon(Icon.Duel, 128).At(0, 144),
            Kit.Row(16,
                auto,
                Kit.Spacer(),
                Kit.Pill(kit.Outlined(texts => texts.cartelContents)),
                Kit.Spacer(),
                kit.Button(Command.Start, Palette.Main, kit.Icon(Icon.Attack, 48), kit.Title(texts => texts.duelStart))
                    .Sized(296, 80))
                .Wide(1232).Docked(Anchors.Bottom, y: 24));
        // The back button is made inside kit.Page, so it is looked up by its command name once the
        // page exists. First throws if the tree has no such node.
        WayBack = Node.Tree().First(node => node.Name == Command.Back);

        static Node Side(Standing standing, PartyRow party) =>
            Kit.Panel(standing, party).Justified(Align.Start).Padded(24, 20).Wide(600);
    }

    public Node Node { get; }

    /// <summary>Shown only for a rematch: an opponent who was drawn has to be faced.</summary>
    public Node WayBack { get; }

    public Standing Own { get; }
    public Standing Opponent { get; }
    public PartyRow OwnParty { get; }
    public PartyRow OpposingParty { get; }

    /// <summary>
    /// Picture and tone change together, so neither can show a different state from the other.
    /// </summary>
    public void ShowAuto(bool automatic) =>
        (multiAutoBattleUI.Sprite, auto.Tone) = automatic ? (autoSprites[1], Palette.Health) : (autoSprites[0], Palette.Neutral);
}
