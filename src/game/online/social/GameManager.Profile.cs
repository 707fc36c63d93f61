/*
 * Shows the player's own profile, changes its icon and shows the card of another player.
 * ProfileReset copies icon and name out of resourceInfo, so it has to follow a change of either.
 * WhyIconIsLocked decides both what the chooser offers and what ChooseIcon accepts.
 * ShowOtherPlayer reads the target fields of serverLogin, which must be filled by then.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The one bought look that can be a profile's icon.</summary>
    const int IconAvatar = 1;

    public ProfileWindow profile { get; } = new(kit);
    public PlayerWindow userInfo { get; } = new(kit);

    void OpenProfile()
    {
        ProfileReset();
        profile.RewardBadge.Shown = Enum.GetValues<RankType>().Any(CanClaimRanking);
        profile.profileObject.Show();
    }

    /// <summary>Writes the own icon and name wherever they stand.</summary>
    void ProfileReset()
    {
        village.myIconUI.Sprite = profile.myIconUI.Sprite = lobby.Portrait.Sprite = IconSprite(resourceInfo.icon);
        village.myNameText.Text = profile.profileContentText.Text = resourceInfo.userName;
        lobby.multiNameText.Text = lobby.Preparation.Own.Headline.Text = resourceInfo.userName;
    }

    void OpenIconChooser() => profile.OpenChooser(resourceInfo.icon, isAvailable: icon => WhyIconIsLocked(icon) is null);

    /// <summary>
    /// Null means that the icon is free, a text says why it is not. The number holds look and
    /// colleague together: with 10 sprites, icon 12 is look 1 of colleague 2, who must be owned and
    /// have IconAvatar. Icon 2 is look 0 and needs only the colleague.
    /// </summary>
    string? WhyIconIsLocked(int icon)
    {
        var (look, colleague) = Math.DivRem(icon, resourceManager.colleagueIconSprites.Length);
        if (colleague >= colleagueList.Count)
            return languageInfo.characterRequired;
        return look == 0 || colleagueList[colleague].dataSave.avatarList.Contains(IconAvatar)
            ? null
            : languageInfo.avatarRequired;
    }

    void ChooseIcon(int icon)
    {
        if (WhyIconIsLocked(icon) is { } reason)
        {
            AlertInfo(reason);
            return;
        }
        resourceInfo.icon = icon;
        serverLogin.AddIcon();
        ProfileReset();
        OpenIconChooser();
    }

    void LeaveAccount()
    {
        Loading();
        // The kind of the alert decides here: Alternative deletes the account, any other kind only
        // releases the device.
        serverLogin.SignOut(alertKind == AlertKind.Alternative ? SignOutKind.DeleteAccount : SignOutKind.ReleaseDevice);
    }

    void LoadProfileOf(string id) => AskServer(() => serverLogin.TargetInfoLoad(id, HandoverKind.UserInfo));

    void ShowOtherPlayer()
    {
        var party = DuelRoster();
        chat.Sender.Node.Hide();
        // Zip stops at the shortest list, so the cards past the party's end stay blank instead of
        // keeping the last player's members.
        Array.ForEach(userInfo.Members, card => card.ShowBlank());
        foreach (var (card, member, unit) in userInfo.Members.Zip(serverLogin.targetColleagueInfo, party.Entries))
        {
            card.Show(resourceManager.Colleague(member.avatar, member.colleagueKind), LevelText(member.Level()),
                unit.stats.Figures.Prepend(unit.stats.CombatPower).Select(ChangeString));
        }
        (userInfo.NameText.Text, userInfo.userInfoCombatPowerText.Text) =
            (serverLogin.targetName, ChangeString(party.AverageCombatPower));
        userInfo.userInfoObject.Show();
    }
}
