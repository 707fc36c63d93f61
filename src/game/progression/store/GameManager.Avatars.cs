/*
 * Sells the looks of colleagues and puts them on or off. Offers.AvatarAt turns a card's entry into
 * a colleague kind and an avatar number, both when the cards are drawn and when one is chosen.
 * Buying only adds the number to avatarList; wearing it takes a second choice, which goes through
 * Wear. Both changes are saved with AddColleagueInfo.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    ColleagueData? OwnedColleague(int kind) => colleagueList.Find(colleague => colleague.ColleagueKind() == kind);

    void StoreAvatarReset()
    {
        foreach (var (entry, card) in store.AvatarCards.Index())
        {
            var (kind, avatar) = Offers.AvatarAt(entry, xmlParse.colleagueInfo.Length);
            var colleague = OwnedColleague(kind);
            // For a kind that the player lacks, colleague is null, so both tests come out false
            // and the card offers to buy.
            bool owned = colleague?.dataSave.avatarList.Contains(avatar) == true, worn = colleague?.avatar == avatar;
            string action = worn ? languageInfo.release : owned ? languageInfo.equip : languageInfo.buy;
            card.Show(action, joined: colleague is not null, owned, worn);
        }
    }

    /// <summary>Offers a look that is not owned; puts on or takes off one that is.</summary>
    void ChooseAvatar(int entry)
    {
        var (kind, avatar) = Offers.AvatarAt(entry, xmlParse.colleagueInfo.Length);
        if (OwnedColleague(kind) is not { } colleague)
            AlertInfo(languageInfo.characterRequired);
        else if (colleague.dataSave.avatarList.Contains(avatar))
            Wear(colleague, colleague.avatar == avatar ? 0 : avatar);
        else
            OfferAvatar(colleague, avatar);
    }

    void OfferAvatar(ColleagueData colleague, int avatar)
    {
        string itemName = $"{languageInfo.storeName[(int)StoreTab.Avatars]} : {RowOf(colleague).name}";
        // Avatar numbers start at 1, because 0 stands for no look; the price of avatar 1 is thus
        // at place 0.
        OfferPurchase(languageInfo.confirmBuy, Offers.Avatars[avatar - 1], itemName, () =>
        {
            colleague.dataSave.avatarList.Add(avatar);
            serverLogin.AddColleagueInfo(colleagueList.IndexOf(colleague));
            AlertInfo(languageInfo.purchaseCompleted);
        });
    }

    /// <summary>
    /// An avatar of 0 takes the present look off. The field is set before the resets, since
    /// StoreAvatarReset reads it to choose each card's action.
    /// </summary>
    void Wear(ColleagueData colleague, int avatar)
    {
        int index = colleagueList.IndexOf(colleague);
        PlaySound(Cue.Item);
        colleague.avatar = avatar;
        serverLogin.AddColleagueInfo(index);
        MainHeroInfo(index);
        VillageHeroReset();
        StoreAvatarReset();
    }
}
