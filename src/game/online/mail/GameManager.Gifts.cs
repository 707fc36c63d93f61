/*
 * Runs the player's inbox: gifts go in through SendGift, are listed in the gift window and are
 * paid into the matching balance when claimed. The inbox itself is resourceInfo.giftReward, and
 * serverLogin.AddGift follows each change made to it here. A claim takes its gifts out of the list
 * first, then credits them one by one and redraws the window from what is left.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    public GiftWindow gifts { get; } = new(kit);

    public Sprite GiftIcon(GiftKind kind) => kind switch
    {
        GiftKind.Money => resourceManager.Icon(Icon.Gold),
        GiftKind.Dia => resourceManager.Icon(Icon.Dia),
        GiftKind.Topaz => resourceManager.Icon(Icon.Topaz),
        GiftKind.NormalBox => resourceManager.attendanceBoxSprites[(int)BoxSort.Normal],
        _ => resourceManager.attendanceBoxSprites[(int)BoxSort.Luxury],
    };

    /// <summary>Puts a gift in the player's own inbox.</summary>
    void SendGift(string title, GiftKind kind, string amount)
    {
        resourceInfo.giftReward.Add(new(title, "", $"{kind}", amount));
        serverLogin.AddGift();
    }

    void OpenGifts()
    {
        GiftListReset();
        gifts.giftObject.Show();
    }

    void GiftListReset() => gifts.Fill(resourceInfo.giftReward, (row, gift) =>
    {
        var kind = Gifts.KindOf(gift.key);
        // Only money is reformatted, and shows as 0 if its amount cannot be read. Other gifts show
        // the stored text, and an unknown key leaves the row without an icon.
        string amount = kind == GiftKind.Money ? ChangeString(Gifts.Amount(gift.value) ?? 0) : gift.value;
        row.Reset(gift.name, gift.contents, $"x {amount}", kind is { } known ? GiftIcon(known) : null);
    });

    /// <summary>Pays a run of the inbox's gifts. One that cannot be paid leaves the inbox all the same.</summary>
    void ClaimGifts(int first, int count)
    {
        // GetRange copies the run, so the gifts are still at hand for payment after RemoveRange.
        var claimed = resourceInfo.giftReward.GetRange(first, count);
        if (claimed.Count == 0)
        {
            AlertInfo(languageInfo.noGift);
            return;
        }
        resourceInfo.giftReward.RemoveRange(first, count);
        // In the claim's one unit: a crash leaves the gifts either paid and gone or in the inbox still.
        serverLogin.AddGift();
        foreach (var gift in claimed)
        {
            if (Gifts.KindOf(gift.key) is { } kind && Gifts.Amount(gift.value) is { } amount)
                Credit(kind, amount);
        }
        GiftListReset();
        AlertInfo(languageInfo.received);
    }

    void Credit(GiftKind kind, BigNumber amount)
    {
        switch (kind)
        {
            case GiftKind.Money: ChangeMoney(amount); break;
            // A counter without room for the whole gift gets 0, not a part: at 2,147,483,000 held
            // there is room for 647, so a gift of 1,000 adds nothing.
            case GiftKind.Dia: ChangeDia(Gifts.Within(amount, resourceInfo.dia)); break;
            case GiftKind.Topaz: ChangeTopaz(Gifts.Within(amount, resourceInfo.topaz)); break;
            case GiftKind.NormalBox: ChangeTickets(BoxSort.Normal, Gifts.Within(amount, resourceInfo.normalBox)); break;
            case GiftKind.LuxuryBox: ChangeTickets(BoxSort.Luxury, Gifts.Within(amount, resourceInfo.luxuryBox)); break;
        }
    }
}
