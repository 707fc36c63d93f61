/*
 * Watches the rewarded ads each frame and mirrors their state in a window, leaving the timing and
 * the outcome of a break to RewardedAds.
 */
namespace Stepstone.Game;

/// <summary>A rewarded break: a tip and a countdown over whatever is on screen.</summary>
public sealed class AdBreak : Behaviour
{
    readonly RewardedAds ads;
    readonly XmlParse.LanguageInfo texts;
    readonly Node window;
    readonly Label tip;
    readonly Gauge countdown;
    int tipsShown;

    public AdBreak(Kit kit, RewardedAds ads, XmlParse.LanguageInfo texts)
    {
        (this.ads, this.texts, tip, countdown) =
            (ads, texts, kit.Paragraph(size: Kit.LargeText), new Gauge(kit, Palette.Health, height: 36));
        window = Kit.Dialog(width: 760,
            kit.Heading(texts => texts.adBreak),
            Kit.Well(Kit.Row(24, new Image(kit.Art.Colleague(avatar: 0, kind: 1)), tip.Growing())),
            countdown,
            kit.Button(Command.Back, Palette.Neutral, texts => texts.adSkip).Wide(400));
        Node.Stretched().Add(window);
        kit.Touched += _ => ads.Skip();
    }

    protected override void OnFrame()
    {
        // Must run before the window is updated below: its old state shows that the break has just
        // begun, so the tip changes once per break. With 3 tips, breaks show 0, 1, 2, then 0
        // again.
        if (ads.IsShowing && !window.Shown)
            tip.Text = texts.adTips[tipsShown++ % texts.adTips.Length];
        window.Shown = ads.IsShowing;
        // The bar fills from 0 to 1 as time runs out. The number is rounded up, so 4.2 seconds
        // left reads 5.
        if (ads.IsShowing)
            (countdown.Fill, countdown.Label.Text) =
                (1 - ads.SecondsLeft / RewardedAds.BreakSeconds, $"{MathF.Ceiling(ads.SecondsLeft)}");
    }
}
