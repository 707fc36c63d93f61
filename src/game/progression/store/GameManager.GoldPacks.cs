/*
 * Sells gold packs and pays gold for watching an ad. The amounts in Offers pass through
 * ProgressMoney both for the labels and for the payout, so what is shown and what is paid follow
 * the same rule.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// Created on first use and then kept, so later reads get the same placement.
    /// </summary>
    AdPlacement goldAd => field ??= Placement(AdCallbackGold);

    void StoreMoneyReset()
    {
        var shelf = store.Gold;
        foreach (var (label, pack) in shelf.storeWindowMoneyNameText.Zip(Offers.GoldPacks))
            label.Text = ChangeString(ProgressMoney(Offers.GoldOf(pack)));
        shelf.storeWindowAdvertisingViewingText.Text = ChangeString(ProgressMoney(Offers.GoldAdGold));
        shelf.storeWindowAdvertisingContentText.Text = TimeUntil(resourceInfo.moneyTime) ?? languageInfo.advertisingViewing;
    }

    void OfferGoldPack(Price pack) =>
        OfferPurchase(languageInfo.confirmBuy, pack, $"{languageInfo.storeName[(int)StoreTab.Gold]} : {pack.Amount}", () =>
        {
            // Worked out when the grant runs, not when the pack was offered.
            ChangeMoney(ProgressMoney(Offers.GoldOf(pack)));
            AlertInfo(languageInfo.purchaseCompleted);
        });

    /// <summary>The cool-down is only shown; it does not keep another break from being taken.</summary>
    void AdCallbackGold()
    {
        resourceInfo.moneyTime = serverLogin.ServerNow + Offers.GoldAdCoolDown;
        serverLogin.AddMoneyTime();
        ChangeMoney(ProgressMoney(Offers.GoldAdGold));
        Analytics("Ad gold");
        StoreReset();
    }
}
