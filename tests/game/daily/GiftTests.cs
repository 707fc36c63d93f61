/*
 * Checks the gift inbox: how gifts are paid and removed, and how broadcasts published under a
 * language's node get into it. Tests either seed GiftReward in the record or publish with
 * world.Set, then claim one gift with its own button or all with GetAll. Restarts and staged
 * crashes between the steps show that payment, removal and the mark of receipt are saved together.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

public class GiftTests
{
    /// <summary>
    /// What a new player's first GetAll pays in topaz, without any broadcast from the test.
    /// </summary>
    const int WelcomeTopaz = 100;

    static readonly DatabasePath English = TestWorld.Root / Nodes.Gift / "English";

    /// <summary>
    /// 10.9 topaz pay 10, and the 30 digits of money are kept exactly. Not paid are a negative
    /// amount, unreadable text, an unknown kind, 1e30 topaz, 1E99999 money, and 2147483000 dia,
    /// which on top of the 1000 would pass the largest int, 2147483647.
    /// </summary>
    [Fact]
    public void Each_kind_pays_once_and_a_value_that_cannot_be_paid_only_leaves_the_inbox()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().RestartWith(("GiftReward", new JsonArray(
            Gift("Dia", "1000"), Gift("Topaz", "10.9"), Gift("Money", "plenty"), Gift("Money", "123456789012345678901234567890"),
            Gift("NormalBox", "2"), Gift("LuxuryBox", "1"), Gift("Dia", "-5"), Gift("Dia", "2147483000"), Gift("Topaz", "1e30"),
            Gift("Money", "1E99999"), Gift("Pony", "1")))).Click("Gift");

        // Child 1 is the gift of 10.9 topaz; the other ten stay in the inbox.
        player.Click(player.Game.gifts.giftListTransform.Children[1].Tree().First(node => node.Name == "Gift"));
        Assert.Equal((0, 10, 10), (player.Record.dia, player.Record.topaz, player.Record.giftReward.Count));

        var record = player.Click("GetAll").Restart().Click("Gift", "GetAll").Record;
        Assert.Equal(player.Game.languageInfo.noGift, player.Alert);
        Assert.Equal((1000, 10, 2, 1), (record.dia, record.topaz, record.normalBox, record.luxuryBox));
        Assert.Equal(BigNumber.Parse("123456789012345678901234567890"), record.money);
    }

    [Fact]
    public void A_long_inbox_stays_whole_and_in_order_when_one_gift_is_claimed()
    {
        using var world = new TestWorld();
        // The amounts count up from 1, so a gift that is lost, doubled or out of place shows in
        // the list that remains.
        var player = world.NewPlayer().RestartWith(("GiftReward", new JsonArray([.. Enumerable.Range(1, 400)
            .Select(amount => Gift("Dia", $"{amount}", contents: new string('x', 100)))]))).Click("Gift");
        int dia = player.Record.dia;

        player.Click(player.Game.gifts.giftListTransform.Children[0].Tree().First(node => node.Name == "Gift")).Restart();

        Assert.Equal(dia + 1, player.Record.dia);
        Assert.Equal(Enumerable.Range(2, 399).Select(amount => $"{amount}"), player.Record.giftReward.Select(gift => gift.value));
    }

    /// <summary>
    /// If payment and removal went out in separate writes, a crash after the first would lose gifts
    /// or leave them to be paid twice. So the one write that lands must hold everything, and a
    /// second GetAll brings both cases to the same totals.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claim_cut_short_by_a_crash_pays_every_gift_once_or_leaves_the_inbox_as_it_was(bool claimLands)
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().RestartWith(("GiftReward", new JsonArray(Gift("Dia", "30"), Gift("Topaz", "5"))));
        var (dia, topaz) = (player.Record.dia, player.Record.topaz);

        player.Click("Gift").CrashAfterFirstWrite(claimant => claimant.Click("GetAll"), claimLands).Restart();

        Assert.Equal(claimLands ? (dia + 30, topaz + 5, 0) : (dia, topaz, 2),
            (player.Record.dia, player.Record.topaz, player.Record.giftReward.Count));
        player.Click("Gift", "GetAll").Restart();
        Assert.Equal((dia + 30, topaz + 5, 0), (player.Record.dia, player.Record.topaz, player.Record.giftReward.Count));
    }

    [Fact]
    public void A_broadcast_comes_once_across_languages_and_restarts_and_again_if_it_is_published_anew()
    {
        using var world = new TestWorld();
        world.Set(English / "Spring", Gift("Dia", "7"));
        world.Set(TestWorld.Root / Nodes.Gift / "Spanish" / "Primavera", Gift("Dia", "30"));
        var player = world.NewPlayer();

        foreach (string language in (string[])["Spanish", "English", "Spanish", "English"])
            player.Click("Option", "Language", "Language" + language, "Back", "Gift", "GetAll").Restart();
        // 30 + 7 dia and one welcome gift, although each language was visited twice.
        Assert.Equal((37, WelcomeTopaz), (player.Record.dia, player.Record.topaz));

        // Removed and set again with the same name and contents, the broadcast counts as new: 37 +
        // 7 = 44.
        world.Set(English / "Spring", null);
        world.Set(English / "Spring", Gift("Dia", "7"));
        Assert.Equal(44, player.Click("Gift", "GetAll").Record.dia);
    }

    [Fact]
    public void A_broadcast_goes_into_the_inbox_in_the_message_that_marks_it_received()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer();
        var sent = player.WatchSent();

        world.Set(English / "Spring", Gift("Dia", "7"));
        player.Wait(1);

        // Each group holds the paths of one message. If the mark and the inbox entry travelled
        // apart, a break between them could lose the gift or bring it twice.
        Assert.Contains(sent, group => group.Any(path => path.EndsWith($"/{RecordKeys.Gift}/0"))
            && group.Any(path => path.EndsWith($"/{RecordKeys.GiftReward}/0")));
    }

    /// <summary>
    /// Invalid are an amount that is no number, NaN, a kind given as a number instead of a name,
    /// and a missing value.
    /// </summary>
    [Theory]
    [InlineData("Money", "plenty")]
    [InlineData("Dia", "NaN")]
    [InlineData("2", "1")]
    [InlineData("Dia", null)]
    public void An_invalid_broadcast_holds_the_others_back_until_it_is_removed(string kind, string? value)
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().Click("Gift", "GetAll");

        // The invalid broadcast is set first, so there is no moment at which the valid one stands
        // alone and could be received.
        world.Set(English / "B", Gift(kind, value));
        world.Set(English / "A", Gift("Dia", "7"));
        Assert.Empty(player.Wait(1).Record.giftReward);

        world.Set(English / "B", null);
        Assert.Equal(7, player.Wait(2).Click("Gift").Record.dia);
        Assert.Empty(player.Record.giftReward);
    }

    /// <summary>
    /// The amount is kept as text, so that a test can publish one that cannot be read; null gives a
    /// gift without a value.
    /// </summary>
    internal static JsonObject Gift(string kind, string? value, string contents = "") =>
        new() { ["name"] = "A gift", ["contents"] = contents, ["key"] = kind, ["value"] = value };
}
