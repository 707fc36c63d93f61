/*
 * Moves a message banner in and out with one tween whose endpoints are swapped. SlideIn sets the
 * texts and plays from Away to InView; SlideOut plays the reverse and hides the node when the
 * slide is over. The tween's from value doubles as the record of the banner's state.
 */
namespace Stepstone.Game;

/// <summary>Slides in from the top with a push message, and stays until it is clicked.</summary>
public sealed class PushBanner : Component
{
    public const int LongestTitle = 64;

    const float SlideSeconds = 0.3f;

    static readonly Vector2 InView = new(0, -50);
    static readonly Vector2 Away = new(0, 200);

    /// <summary>
    /// Real time is used both here and in the wait that hides the banner, so the two stay in step.
    /// </summary>
    readonly TweenPosition notificationReceivedTweenPosition =
        new() { duration = SlideSeconds, curve = Curves.EaseOut, realTime = true };
    readonly Label titleText;
    readonly Label bodyText;

    public PushBanner(Kit kit)
    {
        (titleText, bodyText) = (kit.Paragraph(align: Align.Start), kit.Paragraph(size: Kit.SmallText, align: Align.Start));
        titleText.Weight = FontWeight.ExtraBold;
        Kit.Row(16, kit.Icon(Icon.Mail, 56), Kit.Column(0, titleText, bodyText).Growing(), kit.Icon(Icon.Close, 28))
            .Padded(20, 18).Wide(600).With(Kit.Slab(Palette.Highlight, lip: 6)).With(this);
        kit.Clickable(Command.Received, Node).With(notificationReceivedTweenPosition).Docked(Anchors.Top, y: Away.Y).Hidden();
    }

    public void SlideIn(string title, string body)
    {
        (titleText.Text, bodyText.Text) = (title, body);
        // A slide-out may still be waiting to hide the node; left running, it would hide the new
        // message.
        StopRoutine(nameof(NotificationReceivedReset));
        Node.Show();
        Slide(Away, InView);
    }

    public void SlideOut()
    {
        // From equals Away only after SlideIn, so a second click during the slide-out finds InView
        // and doesn't restart it.
        if (notificationReceivedTweenPosition.from == Away)
            StartRoutine(nameof(NotificationReceivedReset), NotificationReceivedReset());
    }

    IEnumerator<Wait> NotificationReceivedReset()
    {
        Slide(InView, Away);
        // The wait lasts as long as the slide, so the banner is out of view before it is hidden.
        yield return Wait.RealSeconds(SlideSeconds);
        Node.Hide();
    }

    void Slide(Vector2 from, Vector2 to)
    {
        (notificationReceivedTweenPosition.from, notificationReceivedTweenPosition.to) = (from, to);
        notificationReceivedTweenPosition.PlayForward();
    }
}
