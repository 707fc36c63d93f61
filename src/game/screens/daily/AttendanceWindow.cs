/*
 * Builds a window with a card for each day of the week above the button that claims the reward.
 * The window makes the cards, and its user fills them through Days. Show gives a card its date and
 * reward but leaves the highlight, arrow and check picture as they are, so Mark has to be called
 * as well. Stamp marks the card itself and then plays the check's animation.
 */
namespace Stepstone.Game;

/// <summary>The week's seven rewards, Sunday first.</summary>
public sealed class AttendanceWindow
{
    readonly CommandButton claim;

    public AttendanceWindow(Kit kit)
    {
        Days = [.. Enumerable.Range(0, DateInfo.Days).Select(day => new AttendanceDay(kit, day))];
        dateText = kit.Note(align: Align.End);
        claim = kit.PrimaryButton(Command.Ok, texts => texts.rewardReceive).Wide(280);
        attendanceObject = kit.Window(kit.Title(texts => texts.attendance), width: 1080,
            Kit.Row(8, kit.Text(texts => texts.attendanceReward, Kit.LargeText), Kit.Spacer(), kit.Icon(Icon.Clock, 28), dateText)
                .Padded(8, 0),
            new Node().Tall(16),
            Kit.Grid(DateInfo.Days, new(136, 264), 12, [.. Days.Select(day => day.Node)]),
            kit.Paragraph(texts => texts.attendanceContents),
            claim);
    }

    public Node attendanceObject { get; }
    public Label dateText { get; }
    public AttendanceDay[] Days { get; }

    public bool CanClaim
    {
        // The state is shown by the button's Selected look alone; the button stays in its place
        // either way.
        set => claim.Selected = value;
    }
}

public sealed class AttendanceDay : Component
{
    const float StampSize = 1.8f;
    const float StampSeconds = 0.25f;

    readonly Sprite[] checkSprites;
    readonly Label attendanceDayText;
    readonly Image attendanceRewardUI = Kit.Picture(null, 72);
    readonly Label attendanceRewardContentText;
    readonly Label amountText;
    readonly Image attendanceCheckUI = Kit.Picture(null, 40);
    readonly TweenScale stamp = new() { from = new(StampSize), to = Vector2.One, duration = StampSeconds, curve = Curves.EaseIn };
    readonly Node arrow;
    /// <summary>
    /// Holds the way to ask for the reward's name, not the name itself; it gives an empty text
    /// until Show replaces it.
    /// </summary>
    Func<string> reward = () => "";

    public AttendanceDay(Kit kit, int day)
    {
        checkSprites = kit.Art.attendanceCheckSprites;
        attendanceDayText = kit.Text(size: Kit.LargeText);
        // The lambda reads the field whenever it is called, so the label follows a later Show.
        // Passing the field's value here would tie it to the first, empty function.
        attendanceRewardContentText = kit.Paragraph(_ => reward(), Kit.SmallText);
        amountText = kit.Paragraph(size: Kit.SmallText);
        arrow = kit.Icon(Icon.Down).Docked(Anchors.Top, y: 36).Hidden();
        Kit.Card(Kit.Column(4,
            Kit.Row(6, kit.Text(texts => texts.dayOfWeek[day]), attendanceDayText),
            attendanceRewardUI,
            // However many lines the name takes, the amounts stand in one line across the week.
            attendanceRewardContentText.Growing(),
            amountText,
            attendanceCheckUI.With(stamp),
            arrow)).Padded(6, 10).With(this);
    }

    /// <param name="name">Asked again after a change of language.</param>
    public void Show(int dayOfMonth, Sprite picture, Func<string> name, string amount) =>
        (attendanceDayText.Text, attendanceRewardUI.Sprite, reward, attendanceRewardContentText.Text, amountText.Text) =
            ($"{dayOfMonth}", picture, name, name(), amount);

    /// <summary>
    /// Sets both states of each part, so a card that was today's goes back to the plain look. The
    /// check pictures are ordered unclaimed, then claimed.
    /// </summary>
    public void Mark(bool isToday, bool claimed)
    {
        // The constructor attaches this component to the card, so Node is the card and its plate
        // can be recoloured here.
        var plate = Node.Get<Plate>();
        (plate.Face, plate.Lip) = isToday ? Palette.Highlight : Palette.Card;
        (arrow.Shown, attendanceCheckUI.Sprite) = (isToday, checkSprites[claimed ? 1 : 0]);
    }

    public void Stamp()
    {
        // The claimed picture has to be in place before the tween starts, as that only shrinks it
        // from 1.8 times its size to 1 within a quarter of a second.
        Mark(isToday: true, claimed: true);
        stamp.PlayForward();
    }

    // The window may have been closed while the stamp was coming down.
    protected override void OnSwitchOn() => attendanceCheckUI.Node.Scale = Vector2.One;
}
