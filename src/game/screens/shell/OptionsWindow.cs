/*
 * Builds the settings window with its language picker, and the panel that asks for a rating.
 * Buttons here only carry commands; the caller handles them and reports back through the exposed
 * nodes, sliders and icons, or through MarkLanguage and ShowPage. The language picker is held by
 * the settings window instead of standing beside it. The rating panel has two pages, of which
 * ShowPage shows one at a time.
 */
namespace Stepstone.Game;

public sealed class OptionsWindow
{
    /// <summary>
    /// Kept in the order in which the languages were passed in; MarkLanguage relies on that
    /// position.
    /// </summary>
    readonly (CommandButton Button, Node Check)[] languages;

    public OptionsWindow(Kit kit, IEnumerable<(string Name, string OwnName)> shipped)
    {
        // Each button carries the language's Name in its command but shows OwnName, so players can
        // find their language whatever the current one is.
        languages = [.. shipped.Select(language =>
        {
            var (label, check) = (kit.ButtonLabel(), kit.Icon(Icon.Check));
            label.Text = language.OwnName;
            return (Kit.Choice(kit.Button(Command.Language + language.Name, Palette.Neutral, check, label)), check.Node);
        })];
        optionLanguageObject =
            kit.Window(kit.Title(texts => texts.language), width: 440, [.. languages.Select(language => language.Button.Node)]);

        // This and battlePart are assigned before the window below, which takes them as its
        // contents. The sliders and icons are ready earlier still, since property initializers run
        // before the constructor body.
        optionMissionObject = new(kit);
        battlePart = Kit.Row(16,
            Choice(Command.Replay, Palette.Danger, Icon.Refresh, texts => texts.retreat),
            Choice(Command.Village, Palette.Danger, Icon.Home, texts => texts.toVillage));
        optionWindowObject = kit.Window(kit.Title(texts => texts.setting), width: 640,
            optionMissionObject.Node,
            Volume(Command.Bgm, bgmIconUI, texts => texts.bgm, bgmUISlider),
            Volume(Command.Sound, soundIconUI, texts => texts.sound, soundUISlider),
            Kit.Row(16,
                Choice(Command.Language, Palette.Neutral, Icon.Language, texts => texts.language),
                Choice(Command.Review, Palette.Neutral, Icon.Review, texts => texts.review)),
            battlePart)
            .Holding(optionLanguageObject);

        Node Choice(string command, Tone tone, Icon icon, Caption name) =>
            kit.Button(command, tone, kit.Icon(icon), kit.ButtonLabel(name)).Growing();

        // The button and the slider of one row share a command, and the suffix keeps the slider's
        // name apart from it.
        Node Volume(string command, Image icon, Caption name, Slider slider) => Kit.Well(Kit.Row(16,
            kit.Button(command, Palette.Neutral, icon).Wide(Kit.ButtonHeight),
            kit.Text(name, Kit.LargeText, Align.Start).Wide(128),
            slider.Named(command + "Slider").Growing()));
    }

    public Node optionWindowObject { get; }
    public Node optionLanguageObject { get; }
    public MissionLines optionMissionObject { get; }

    /// <summary>The two ways out of a battle.</summary>
    public Node battlePart { get; }

    public Slider bgmUISlider { get; } = Kit.Slider();
    public Slider soundUISlider { get; } = Kit.Slider();
    public Image bgmIconUI { get; } = Kit.Picture(null, 44);
    public Image soundIconUI { get; } = Kit.Picture(null, 44);

    /// <summary>
    /// Takes a position in the list given to the constructor. With 2, the third button is selected
    /// and ticked and the others are cleared; a number outside the list clears them all.
    /// </summary>
    public void MarkLanguage(int languageKind)
    {
        foreach (var (index, (button, check)) in languages.Index())
            button.Selected = check.Shown = index == languageKind;
    }
}

/// <summary>Asks how the player likes the game and, below the top rating, why.</summary>
public sealed class ReviewPanel
{
    const int LongestFeedback = 300;

    public ReviewPanel(Kit kit, int ratings)
    {
        reviewInputField =
            kit.Input(texts => texts.feedbackHint, LongestFeedback, takesFocus: true).Named("Feedback").With(new TextChanged());
        // Rating 0 stands alone above the grid, which takes the rest: with 5 ratings, the grid
        // holds 1 to 4 in two columns. The texts need a reviewButton entry for each rating.
        ratingPage = Kit.Column(16,
            kit.Paragraph(texts => texts.reviewContents[0], Kit.LargeText),
            Rating(0, Palette.Main),
            Kit.Grid(2, new(344, Kit.ButtonHeight), 16,
                [.. Enumerable.Range(1, ratings - 1).Select(rating => Rating(rating, Palette.Neutral))]));
        feedbackPage = Kit.Column(24,
            Kit.Well(Kit.Row(24,
                Kit.Picture(kit.Art.Keeper(Keeper.Herald), 144),
                kit.Paragraph(texts => texts.reviewContents[1], Kit.LargeText).Growing())),
            reviewInputField,
            Kit.SubmittedBy(reviewInputField, kit.PrimaryButton(Command.Ok, texts => texts.send)).Wide(240));
        reviewObject = kit.Window(kit.Title(texts => texts.review), width: 760, ratingPage, feedbackPage);

        // The rating travels inside the command, so one handler can serve all these buttons.
        Node Rating(int rating, Tone tone) =>
            kit.Button(Command.Of(Command.Type, rating), tone, texts => texts.reviewButton[rating]);
    }

    public Node reviewObject { get; }
    public Node ratingPage { get; }
    public Node feedbackPage { get; }
    public InputField reviewInputField { get; }

    /// <summary>
    /// Also opens the window, so a caller needs no separate step to show it.
    /// </summary>
    public void ShowPage(bool feedback) =>
        (ratingPage.Shown, feedbackPage.Shown, reviewObject.Shown) = (!feedback, feedback, true);
}
