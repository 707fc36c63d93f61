/*
 * Holds two full screens that share one title picture: the loading screen with its progress gauge,
 * and the stop screen with a message and a button to the market.
 */
namespace Stepstone.Game;

public sealed class BootScreen
{
    readonly Gauge gauge;
    readonly Node serverNote;

    public BootScreen(Kit kit)
    {
        // Comes first because gaugeText is only a view of this gauge's label and would fail on a
        // null gauge.
        gauge = new Gauge(kit, Palette.Main, height: 40);
        gaugeText.FontSize = Kit.BodyText;
        serverText = kit.Outlined();
        serverNote = Kit.Pill(serverText).Docked(Anchors.Bottom, y: 8).Hidden();
        bootObject = Kit.Stack(Title(kit), gauge.Wide(640).Docked(Anchors.Bottom, y: 56), serverNote);
    }

    public Node bootObject { get; }
    public Label gaugeText => gauge.Label;

    /// <summary>Which server is being waited for, and the way out; shown once the wait has become long.</summary>
    public Label serverText { get; }

    public void ShowServer(string text) => (serverText.Text, serverNote.Shown) = (text, true);

    /// <summary>The picture and the name that stand behind everything before the village.</summary>
    public static Node Title(Kit kit) =>
        Kit.Backdrop(kit.Art.titleSprite).Holding(new Image(kit.Art.logoSprite).Sized(612, 170).Docked(Anchors.Top, y: -24));

    /// <summary>
    /// Takes whole percents from 0 to 100. Dividing by 100f matters: 45 gives 0.45, where integer
    /// division would leave the gauge empty until 100.
    /// </summary>
    public void ShowProgress(int percent) => (gauge.Fill, gaugeText.Text) = (percent / 100f, $"{percent} %");
}

/// <summary>
/// Its message starts without text, so the caller writes contentsText, and can hide the button
/// through marketObject.
/// </summary>
public sealed class StopScreen
{
    public StopScreen(Kit kit)
    {
        contentsText = kit.Paragraph(size: Kit.LargeText);
        marketObject = kit.PrimaryButton("Market", texts => texts.update).Wide(280);
        stopObject = Kit.Stack(
            BootScreen.Title(kit), Kit.Panel(kit.Icon(Icon.Warning, 72), contentsText, marketObject).Wide(720).At(0, -80));
    }

    public Node stopObject { get; }
    public Label contentsText { get; }
    public Node marketObject { get; }
}
