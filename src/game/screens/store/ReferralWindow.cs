/*
 * Builds, once with its object, a window with two colleagues on either side of a dia icon, and a
 * button that sends Command.Invite.
 */
namespace Stepstone.Game;

public sealed class ReferralWindow(Kit kit)
{
    public Node referralCodeObject { get; } = kit.Window(kit.Title(texts => texts.referralReward), width: 680,
        Kit.Row(24,
            new Image(kit.Art.Colleague(avatar: 0, kind: 0)),
            kit.Icon(Icon.Dia, 96),
            new Image(kit.Art.Colleague(avatar: 0, kind: 2))),
        kit.Paragraph(texts => texts.inviteReward, Kit.LargeText),
        kit.PrimaryButton(Command.Invite, texts => texts.invite).Wide(280));
}
