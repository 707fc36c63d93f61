/*
 * Decides what a press means in the store and in the referral window. StoreTabCommand opens a tab
 * unless IsStoreBarred forbids it. StoreCommand then chooses by the current tab together with the
 * number behind Buy, and leaves the Boxes and Scrolls tabs to BoxCommand and ExchangeCommand,
 * which finish with a reset of their own tab.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string Pieces = "Pieces";
    public const string Scroll = "Scroll";
    public const string Reset = "Reset";
    public const string Invite = "Invite";

    /// <summary>The name of a control that opens the store at that tab.</summary>
    public static string Of(StoreTab tab) => Of(Store, (int)tab);
}

public sealed partial class GameManager
{
    ReferralWindow referral => windowManager.Referral;

    /// <summary>These screens prepare, hold or end a fight, and the party must not change beneath them.</summary>
    bool IsStoreBarred => result.clearObject.Shown || formationScreen.colleagueDeploymentObject.Shown
        || battleScreen.battleObject.Shown || trialSpace.trialSpaceObject.Shown || referral.referralCodeObject.Shown
        || lobby.cartelObject.Shown;

    void StoreTabCommand(Command command)
    {
        // A cast to StoreTab accepts any number, so Enum.IsDefined is what turns away one that
        // names no tab.
        if (!IsStoreBarred && command.HasNumber(Command.Store, out int tab) && Enum.IsDefined((StoreTab)tab))
            StoreWindowInfo((StoreTab)tab);
    }

    /// <summary>The same "Buy" means something else in each tab.</summary>
    void StoreCommand(Command command)
    {
        // Null when the command is not a numbered Buy. The number patterns below then fail and
        // only the arms with _ can match, which is how Boxes and Scrolls receive their other
        // buttons.
        int? entry = command.HasNumber(Command.Buy, out int number) ? number : null;
        switch (store.Tab, entry)
        {
            case (StoreTab.Dia, Offers.InvitationEntry): referral.referralCodeObject.Show(); break;
            // The ad entry has to be matched ahead of the general pack number, which is used as an
            // index into GoldPacks.
            case (StoreTab.Gold, Offers.GoldAdEntry): ShowAd(goldAd); break;
            case (StoreTab.Gold, int pack): OfferGoldPack(Offers.GoldPacks[pack]); break;
            case (StoreTab.Boxes, _): BoxCommand(command); break;
            case (StoreTab.Scrolls, _): ExchangeCommand(command); break;
            case (StoreTab.Avatars, int avatar): ChooseAvatar(avatar); break;
            case (StoreTab.Items, Offers.NameChangeEntry): OfferNameChange(); break;
            case (StoreTab.Relics, _) when command.Is(Command.Buy): OfferRelic(); break;
        }
    }

    void BoxCommand(Command command)
    {
        // While an opening is shown, only the entries of its list respond. The return also skips
        // the reset at the end.
        if (boxOpening.IsShown)
        {
            if (command.IsPair(Command.List, out int kind, out int item))
                ShowPieceInfo(kind, item);
            return;
        }
        switch (command.Name)
        {
            case Command.Pieces: storePiecesSort = (BoxSort)command.Control.SiblingIndex; break;
            case Command.Buy when command.RowIn(store.Boxes.Cards) is { } box: BuyBox(box); break;
            case Command.Max: UseAllTickets(); break;
        }
        // Reached by every command that gets past the opening check, even one that matched no
        // case.
        StorePiecesReset();
    }

    void ExchangeCommand(Command command)
    {
        // Scroll begins an exchange of the type given by the button's place among its siblings,
        // while Reset begins again with the type already in storeScrollSort.
        if (command.Is(Command.Buy))
            OfferExchange();
        else if (command.Is(Command.Scroll))
            BeginExchange((ScrollType)command.Control.SiblingIndex);
        else if (command.Is(Command.Reset))
            BeginExchange(storeScrollSort);
        else if (command.HasNumber(Command.List, out int kind))
            ChooseScroll(kind);
        // Runs whichever branch was taken, and also when none was.
        StoreScrollListReset();
    }

    void ReferralCommand(Command command)
    {
        if (command.Is(Command.Invite))
            serverLogin.ShareInvitationLink();
    }
}
