/*
 * Lets the player pick a mode and a trial, and shows the reward and the entries left. Tabs and
 * cards are built once, and each carries a command with its own index, so a click tells which one
 * was meant. Nothing here remembers the choice: the caller passes it to Show on every tab and
 * card, and sets Reward and ShowEntries beside them. A change of choice therefore means calling
 * Show on the old one as well as the new.
 */
namespace Stepstone.Game;

/// <summary>The three modes over the five trials of the week, and what the chosen one pays.</summary>
public sealed class TrialChoice
{
    readonly Label trialSpaceEnterText;
    readonly CommandButton start;

    public TrialChoice(Kit kit, int kinds)
    {
        Modes = [.. Enumerable.Range(0, ResourceInfo.TrialModes).Select(mode => new ModeTab(kit, mode))];
        Kinds = [.. Enumerable.Range(0, kinds).Select(kind => new KindCard(kit, kind))];
        (Reward, trialSpaceEnterText) = (new PriceTag(kit.Text(size: Kit.HeadingText)), kit.Text(size: Kit.HeadingText));
        start = kit.PrimaryButton(Command.Start, texts => texts.enter).Wide(264);
        Node = Kit.Panel(
            Kit.Row(16, [.. Modes.Select(tab => tab.Button.Node.Growing())]),
            kit.Paragraph(texts => texts.trialSpaceContents),
            new Node().Tall(8),
            Kit.Grid(kinds, new(176, 216), 16, [.. Kinds.Select(card => card.Node)]),
            Kit.Row(16,
                Kit.Well(Kit.Row(16, kit.Text(texts => texts.reward), Reward)).Tall(72).Growing(),
                Kit.Well(Kit.Row(16, kit.Text(texts => texts.trialEntries), trialSpaceEnterText)).Tall(72).Growing(),
                start)).Wide(1000);
    }

    public Node Node { get; }
    public ModeTab[] Modes { get; }
    public KindCard[] Kinds { get; }
    public PriceTag Reward { get; }

    /// <summary>
    /// The total of 1 is fixed text. With one left it reads "1 / 1" and start is selected; with
    /// none it reads "0 / 1" and start is not.
    /// </summary>
    public void ShowEntries(int left) => (trialSpaceEnterText.Text, start.Selected) = ($"{left} / 1", left > 0);

    public sealed class ModeTab
    {
        readonly Image trialSpaceModeIconUI = Kit.Picture(null, 56);
        readonly Label trialSpaceSaveText;
        readonly Sprite crest;
        readonly Sprite padlock;

        public ModeTab(Kit kit, int mode)
        {
            (crest, padlock, trialSpaceSaveText) = (kit.Art.ModeIcon((Difficulty)mode), kit.Art.Icon(Icon.Lock), kit.Outlined());
            Button = kit.Tab(Command.Of(Command.Mode, mode),
                trialSpaceModeIconUI, kit.ButtonLabel(texts => texts.difficultyName[mode]),
                Kit.Spacer(), kit.Icon(Icon.Star, 28), trialSpaceSaveText).Tall(80);
        }

        public CommandButton Button { get; }

        /// <summary>
        /// Chosen outranks open for the tone, but not for the icon: a locked tab that is chosen
        /// gets the main tone and still shows its padlock.
        /// </summary>
        public void Show(string won, bool open, bool chosen) =>
            (trialSpaceSaveText.Text, trialSpaceModeIconUI.Sprite, Button.Tone) =
            (won, open ? crest : padlock, chosen ? Palette.Main : open ? Palette.Neutral : Palette.Locked);
    }

    public sealed class KindCard
    {
        const float RestingAlpha = 0.45f;

        readonly ResourceManager art;
        readonly Image trialSpaceTypeIconUI = Kit.Picture(null, 112);
        readonly Image trialSpaceStarUI = Kit.Picture(null, 40);
        readonly Node arrow;

        /// <summary>
        /// Kinds count from Monday, which is 1 in DayOfWeek, so kind 0 reads entry 1 of the day
        /// names and kind 4 reads entry 5, Friday.
        /// </summary>
        public KindCard(Kit kit, int kind)
        {
            (art, arrow) = (kit.Art, kit.Icon(Icon.Down).Docked(Anchors.Top, y: 32));
            Node = kit.Clickable(Command.Of(Command.Type, kind), Kit.Card(Kit.Column(4,
                kit.Text(texts => texts.dayOfWeek[(int)DayOfWeek.Monday + kind], Kit.LargeText), trialSpaceTypeIconUI,
                trialSpaceStarUI, arrow)));
        }

        public Node Node { get; }

        /// <summary>
        /// The plate and the portrait follow different flags. A chosen trial that isn't offered has
        /// the highlighted plate, yet its portrait stays grey and faint; the star depends on won
        /// alone.
        /// </summary>
        public void Show(Sprite portrait, bool won, bool offered, bool chosen)
        {
            var plate = Node.Get<Plate>();
            (plate.Face, plate.Lip) = chosen ? Palette.Highlight : offered ? Palette.Card : Palette.Well;
            (trialSpaceTypeIconUI.Sprite, trialSpaceTypeIconUI.Color) =
                (portrait, offered ? Color.White : art.grayColor.WithAlpha(RestingAlpha));
            (trialSpaceStarUI.Sprite, arrow.Shown) = (art.Icon(won ? Icon.Star : Icon.StarEmpty), chosen);
        }
    }
}
