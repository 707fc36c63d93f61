/*
 * Carries a purchase from question to payment. OfferPurchase keeps the price, name and grant in
 * purchase and asks the player; StoreAnswer takes them out, pays, runs the grant, refreshes the
 * store and reports the spending. One purchase is held at a time, and a new offer replaces it. A
 * name change bypasses this and is charged by PayNameChange.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The purchase that the confirmation window asks about.</summary>
    Purchase? purchase;

    /// <param name="itemName">For the spend event.</param>
    void OfferPurchase(string question, Price price, string itemName, Action grant)
    {
        if (!RequireMeans(price))
            return;
        purchase = new(price, itemName, grant);
        Ask(question);
        confirmation.price.Show(resourceManager.Icon(price.Icon), $"{price.Amount}");
    }

    void StoreAnswer()
    {
        (var agreed, purchase) = (purchase, null);
        // The field has been emptied by now, so a repeated answer finds null and pays nothing. The
        // means are checked again because the balance may have changed since the question.
        if (agreed is null || !RequireMeans(agreed.Price))
            return;
        Pay(agreed.Price);
        agreed.Grant();
        StoreReset();
        services.Telemetry.Event("spend_virtual_currency",
            ("item_name", agreed.ItemName),
            ("value", agreed.Price.Amount),
            ("virtual_currency_name", agreed.Price.Gem == Gem.Dia ? languageInfo.dia : languageInfo.topaz),
            ("creative_name", $"Stage : {ProgressGold.FurthestStage(resourceInfo)}"));
    }

    /// <summary>Whether the player can pay; one who cannot is offered the way to the dia tab.</summary>
    bool RequireMeans(Price price) => Require(price.IsWithinMeansOf(resourceInfo), AlertKind.Alternative);

    void Pay(Price price)
    {
        if (price.Gem == Gem.Dia)
            ChangeDia(-price.Amount);
        else
            ChangeTopaz(-price.Amount);
    }

    void OfferNameChange()
    {
        if (!RequireMeans(Offers.NameChange))
            return;
        nameEntry.cancel.Show();
        nameEntry.nameObject.Show();
    }

    /// <summary>The name is paid for only once the server has accepted it.</summary>
    void PayNameChange()
    {
        Pay(Offers.NameChange);
        StoreReset();
    }

    void OfferRelic()
    {
        // With a limit of 50, a player with 49 relics gets the offer and one with 50 gets the
        // alert.
        if (resourceInfo.relicsInfo.Count < resourceInfo.relicsLimit)
            OfferPurchase(languageInfo.confirDraw, Offers.Relic, languageInfo.storeName[(int)StoreTab.Relics], DrawRelic);
        else
            AlertInfo(languageInfo.relicsLimitation.Fill(resourceInfo.relicsLimit));

        void DrawRelic() => routines.Run(RelicsEffect(), nameof(RelicsEffect));
    }

    /// <summary>
    /// Grant must hand over the goods without charging, since StoreAnswer has already paid when it
    /// runs.
    /// </summary>
    sealed record Purchase(Price Price, string ItemName, Action Grant);
}
