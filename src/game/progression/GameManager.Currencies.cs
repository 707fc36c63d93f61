/*
 * Changes what the player owns: gold, gems, tickets, scrolls and equipment pieces. A positive
 * number adds and a negative one spends. Each change goes into resourceInfo first and is then
 * saved through serverLogin; for gold and gems the purse is redrawn as well. RequireGold and
 * RequireDia are the tests to make before spending.
 */
namespace Stepstone.Game;

// None of these checks the balance: whoever spends does that first.
public sealed partial class GameManager
{
    public Purse purse { get; } = new(kit);

    public void ChangeMoney(BigNumber number)
    {
        if (number >= 0)
            PlaySound(Cue.Gold);
        resourceInfo.money += number;
        serverLogin.AddMoneyInfo();
        PurseReset();
    }

    public void ChangeDia(int number)
    {
        resourceInfo.dia += number;
        GemsChanged(number, serverLogin.AddDiaInfo, "Change dia");
    }

    public void ChangeTopaz(int number)
    {
        resourceInfo.topaz += number;
        GemsChanged(number, serverLogin.AddTopazInfo, "Change topaz");
    }

    void ChangeTickets(BoxSort sort, int number)
    {
        if (sort == BoxSort.Luxury)
        {
            resourceInfo.luxuryBox += number;
            serverLogin.AddLuxuryBox();
        }
        else
        {
            resourceInfo.normalBox += number;
            serverLogin.AddNormalBox();
        }
    }

    public BigNumber ProgressMoney(BigNumber amount) => ProgressGold.Of(amount, resourceInfo, serverLogin.buffAbility.gold);

    /// <summary>Whether the player has that much gold. If not, the way to the store is offered.</summary>
    bool RequireGold(BigNumber price) => Require(resourceInfo.money >= price, AlertKind.NotEnoughGold);

    /// <summary>
    /// LeaveAccount reads the same Alternative kind as the wish to delete the account, so the
    /// meaning of this kind depends on which question is open.
    /// </summary>
    bool RequireDia(int price) => Require(resourceInfo.dia >= price, AlertKind.Alternative);

    bool Require(bool enough, AlertKind shortage)
    {
        if (!enough)
            Ask(languageInfo.moneyLack, shortage);
        return enough;
    }

    /// <summary>
    /// Expects the new balance to be in resourceInfo already. A change of 0 is neither heard nor
    /// saved, but is still reported to analytics.
    /// </summary>
    void GemsChanged(int number, Action save, string analyticsEvent)
    {
        if (number > 0)
            PlaySound(Cue.Gem);
        if (number != 0)
            save();
        PurseReset();
        Analytics(analyticsEvent, ("number", number));
    }

    void PurseReset() => (purse.moneyText.Text, purse.diaText.Text) = (ChangeString(resourceInfo.money), $"{resourceInfo.dia}");

    /// <summary>Adds scrolls of a flat kind, or takes them, and saves the count.</summary>
    public void ChangeScrolls(ScrollType type, int kind, int number)
    {
        var stock = resourceInfo.ScrollsOf(type);
        // The flat kind counts through the grades row by row: with 4 columns, kind 6 is grade 1,
        // column 2. All rows must be as long as the first.
        var (grade, column) = Math.DivRem(kind, stock[0].Length);
        stock[grade][column] += number;
        serverLogin.AddScrollInfo(type, grade, column);
        if (number >= 0)
            PlaySound(Cue.Item);
    }

    void ChangePieces(int kind, int item, int change)
    {
        resourceInfo.equipmentPiecesInfo[kind][item] += change;
        serverLogin.AddEquipmentPieces(kind, item);
    }
}
