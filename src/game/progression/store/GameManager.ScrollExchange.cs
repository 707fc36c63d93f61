/*
 * Swaps scrolls one for one at a set price. The first choice fills scrollWanted and later ones
 * scrollGiven, while the slider sets how many; BeginExchange resets all three. OfferExchange turns
 * the choices into a purchase, and StoreScrollListReset and ScrollSlider draw them.
 */
namespace Stepstone.Game;

// Scrolls are named by their flat kinds. One is exchanged for another of its type and tier.
public sealed partial class GameManager
{
    ScrollType storeScrollSort;
    int? scrollWanted;
    int? scrollGiven;

    /// <summary>
    /// The slider is a share of the given scrolls held, rounded down: 0.5 of 7 is 3. It is 0 until
    /// a scroll to give is chosen.
    /// </summary>
    int scrollChangeNumber => (int)((double)store.Exchange.scrollSlider.Value * ScrollsHeld(scrollGiven));

    /// <summary>Goes from the level-up window straight to the exchange, with the scroll that is lacking already chosen.</summary>
    void OpenScrollExchange(ScrollType type, int wanted)
    {
        EnterStore();
        BeginExchange(type, wanted);
        ShowStoreTab(StoreTab.Scrolls);
    }

    void BeginExchange(ScrollType type, int? wanted = null)
    {
        (storeScrollSort, scrollWanted, scrollGiven) = (type, wanted, null);
        store.Exchange.scrollSlider.Value = 0;
    }

    void ChooseScroll(int kind)
    {
        if (scrollWanted is null)
            scrollWanted = kind;
        else
            scrollGiven = kind;
        // The old share would otherwise apply to a different scroll's stock.
        store.Exchange.scrollSlider.Value = 0;
    }

    void OfferExchange()
    {
        // Fails while a choice is missing or the number is 0. The values are copied into locals
        // here, so moving the slider while the question is open does not alter the deal.
        if ((scrollWanted, scrollGiven, scrollChangeNumber) is not (int wanted, int given, > 0 and var number))
            return;
        OfferPurchase(languageInfo.confirmBuy, Offers.ScrollExchange, languageInfo.storeName[(int)StoreTab.Scrolls], () =>
        {
            // ChangeScrolls plays its sound only for a number of 0 or more, so the pair sounds
            // once.
            ChangeScrolls(storeScrollSort, wanted, number);
            ChangeScrolls(storeScrollSort, given, -number);
            AlertInfo(languageInfo.purchaseCompleted);
            BeginExchange(storeScrollSort, wanted);
        });
    }

    void StoreScrollListReset()
    {
        var exchange = store.Exchange;
        exchange.ShowStep(storeScrollSort, wantedChosen: scrollWanted is not null);
        exchange.storeScrollTypeText.Text = languageInfo.storeScrollType[scrollWanted is null ? 0 : 1];
        exchange.ShowPrice(affordable: Offers.ScrollExchange.IsWithinMeansOf(resourceInfo));
        exchange.List(ScrollsOnOffer().Select(kind => ScrollLine(kind, change: 0)), marked: scrollGiven);
        ScrollSlider();
    }

    /// <summary>Every scroll, column by column; or, once one is wanted, the others of its tier.</summary>
    IEnumerable<int> ScrollsOnOffer()
    {
        int width = xmlParse.ScrollNumber()[(int)storeScrollSort];
        // With a width of 4 and 6 wanted, 6 / 4 * 4 is 4, so the tier is 4 to 7 and the offer 4, 5
        // and 7. With none wanted, the order is 0, 4, 8 and so on, then 1, 5, 9.
        return scrollWanted is { } wanted
            ? Enumerable.Range(wanted / width * width, width).Where(kind => kind != wanted)
            : Enumerable.Range(0, width * xmlParse.ScrollTotalNumber()).OrderBy(kind => kind % width);
    }

    /// <summary>
    /// Previews both stocks as they would be after the deal: giving 5 of 12 shows 7. A side not yet
    /// chosen is passed as null.
    /// </summary>
    void ScrollSlider() => store.Exchange.ShowDeal(
        scrollWanted is { } wanted ? ScrollLine(wanted, scrollChangeNumber) : null,
        scrollGiven is { } given ? ScrollLine(given, -scrollChangeNumber) : null,
        scrollChangeNumber);

    ScrollExchange.Line ScrollLine(int kind, int change) => new(kind, resourceManager.scrollAtlas[(int)storeScrollSort][kind],
        languageInfo.storeScrollName[(int)storeScrollSort][kind], ScrollsHeld(kind) + change);

    /// <summary>
    /// No choice counts as 0 held, which keeps scrollChangeNumber at 0.
    /// </summary>
    int ScrollsHeld(int? kind) => kind is { } chosen ? resourceInfo.Scrolls(storeScrollSort, chosen) : 0;
}
