/*
 * Runs the store's piece boxes for the sort held in storePiecesSort, through which names, tickets,
 * free time and prices are looked up. BuyBox chooses the payment and passes the box to
 * BuyPiecesEffect; UseAllTickets opens several and lists their cards. Only the random box can be
 * free or cost a ticket, while the others go through the purchase window.
 */
namespace Stepstone.Game;

// How a piece box is paid for: the free one first, then a ticket, then dia.
public sealed partial class GameManager
{
    const string NoWait = "00:00:00";

    BoxSort storePiecesSort;

    bool IsLuxuryShown => storePiecesSort == BoxSort.Luxury;
    PieceBox ShownBox => PieceBox.Of(storePiecesSort);
    string[] BoxNames => IsLuxuryShown ? languageInfo.luxuryBoxName : languageInfo.normalBoxName;
    int BoxTickets => IsLuxuryShown ? resourceInfo.luxuryBox : resourceInfo.normalBox;
    DateTime BoxFreeTime => IsLuxuryShown ? resourceInfo.buyTime1 : resourceInfo.buyTime0;

    void StorePiecesReset()
    {
        var shelf = store.Boxes;
        string? wait = TimeUntil(BoxFreeTime);
        shelf.Show(storePiecesSort, BoxNames);
        shelf.timerText.Text = wait ?? NoWait;
        shelf.useAllObject.Shown = wait is not null && BoxTickets > 0;
        // With a wait running and no tickets, neither branch applies and RandomPrice stays as
        // shelf.Show leaves it.
        if (wait is null)
            shelf.RandomPrice.Show(resourceManager.Icon(Icon.Dia), languageInfo.free);
        else if (BoxTickets > 0)
            shelf.RandomPrice.Show(resourceManager.attendanceBoxSprites[(int)storePiecesSort], $"{BoxTickets}");
    }

    void BuyBox(int box)
    {
        // Compares with the server's clock, not the device's. Tickets are looked at only when no
        // free box is due, so none is spent in place of a free one.
        if (box == PieceBox.RandomBox && serverLogin.ServerNow >= BoxFreeTime)
        {
            // Moving the free time on before the cards are dealt means that a second press during
            // the dealing finds no free box.
            SpendFreeBox();
            BuyPiecesEffect(box);
        }
        else if (box == PieceBox.RandomBox && BoxTickets > 0)
        {
            SpendTickets(1);
            BuyPiecesEffect(box);
        }
        else
        {
            OfferPurchase(languageInfo.confirDraw, ShownBox.PriceOf(box), BoxNames[box], () => BuyPiecesEffect(box));
        }
    }

    void UseAllTickets()
    {
        int boxes = Math.Min(BoxTickets, PieceBox.MostTicketsAtOnce);
        if (boxes < 1)
            return;
        BuyMultiplePieces(boxes);
        SpendTickets(boxes);
    }

    void SpendFreeBox()
    {
        // Counts from now rather than from when the box fell due, so free boxes do not pile up
        // while the player is away.
        var next = serverLogin.ServerNow + ShownBox.FreeEvery;
        if (IsLuxuryShown)
        {
            resourceInfo.buyTime1 = next;
            serverLogin.AddBuyTime1();
        }
        else
        {
            resourceInfo.buyTime0 = next;
            serverLogin.AddBuyTime0();
        }
        VillageBadgesReset();
        ReportBox("free");
    }

    void SpendTickets(int tickets)
    {
        ChangeTickets(storePiecesSort, -tickets);
        for (int ticket = 0; ticket < tickets; ticket++)
            ReportBox(IsLuxuryShown ? "luxury ticket" : "normal ticket");
    }

    void ReportBox(string paidWith) => Analytics("Buy equipment", ("price(dia)", paidWith));
}
