/*
 * Checks which operations on the shared tree each kind of client may carry out. A table of cases
 * seeds the server's tree, has one signed-in client attempt a single read, listen, write, deletion
 * or transaction, and compares the outcome with the expected verdict. Every attempt goes through
 * Tries, which turns a short text into a client call and takes an empty client log as permission.
 * Two further tests cover a client that has not signed in and a ranking with all its places taken.
 */
using System.Text.Json.Nodes;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

public sealed class RightsTests : ServerFixture
{
    /// <summary>
    /// A user record with a name in it. With it in place, dropping YOU from a ranking is refused;
    /// with null in its stead the same transaction is allowed.
    /// </summary>
    const string Named = """{"Info":{"State":{"Name":"x"}}}""";

    /// <summary>
    /// What the server holds, what ME then does (R, L, W, X or T) where and with what, and whether that is allowed.
    /// </summary>
    static readonly (string Holds, string Deed, bool Allowed)[] Cases =
    [
        ("", "L /Version", true), ("", "W /Version 9", false),
        ("", "R /Attendance/True", true), ("", "R /", false), ("", "R Users", false),
        ("", "W /Elsewhere/Users/ME/Dia 1", false),

        ("", "W Users/ME/Dia 1", true), ("", "L Users/ME/Id", true),
        ("", "X Users/ME", true), ("", "X Users/ME/InfinityTop", true),
        ("", "W Users/ME/InfinityTop 9", false), ("", """W Users/ME {"InfinityTop":9}""", false),
        ("", "R Users/YOU/Info/State", true), ("", "R Users/YOU", false),
        ("", "R Users/YOU/Dia", false), ("", "W Users/YOU/Info/State/Name 1", false),

        ("", "W Name/Ann \"ME\"", true), ("", "W Name/Ann \"YOU\"", false),
        ("""{"Name":{"Ann":"YOU"}}""", "W Name/Ann \"ME\"", false),
        ("""{"Name":{"Ann":"YOU"}}""", "X Name/Ann", false), ("""{"Name":{"Ann":"ME"}}""", "X Name/Ann", true),
        ("", "R Name", false),

        (Ranking(Named), """T Rank/1/Score [{"AuthId":"ME","Score":"9"},{"AuthId":"YOU","Score":"5"}]""", true),
        (Ranking(Named), """W Rank/1/Score [{"AuthId":"ME","Score":"9"},{"AuthId":"YOU","Score":"5"}]""", false),
        (Ranking(Named), """T Rank/1/Score [{"AuthId":"YOU","Score":"1"}]""", false),
        (Ranking(Named), """T Rank/1/Score [{"AuthId":"ME","Score":"9"}]""", false),
        (Ranking("null"), """T Rank/1/Score [{"AuthId":"ME","Score":"9"}]""", true),
        ("", """T Rank/1/Score [{"AuthId":"ME","Score":"9"},{"AuthId":"ME","Score":"8"}]""", false),
        ("", "T Rank/1/Score 5", false),

        ("", "W Cartel/Max 7", true), ("", "W Cartel/Max \"7\"", false),
        ("", "W Cartel/6/ME \"\"", true), ("", "W Cartel/6/YOU \"\"", false),
        ("", "W Cartel/Max/ME \"\"", false),
        (Bracket(others: 28), "X Cartel/6/YOU", false), (Bracket(others: 29), "X Cartel/6/YOU", true),
        ("""{"Cartel":{"6":{"YOU":""}}}""", "X Cartel/6/YOU", true),

        ("", "W Avenger/ME/YOU \"\"", true), ("", "W Avenger/YOU/ME \"\"", true),
        ("", "W Avenger/YOU/a \"\"", false), ("", "X Avenger/YOU", false),
        ("""{"Avenger":{"YOU":["","","",""]}}""", "X Avenger/YOU/0", false),
        ("""{"Avenger":{"YOU":["","","","",""]}}""", "X Avenger/YOU/0", true),

        ("", """T ChatType/Chat [{"Id":"ME"}]""", true), ("", """T ChatType/Chat [{"Id":"YOU"}]""", false),
        ("", "W ChatType/Notice [1]", false),
        ("""{"ChatType":{"Notice":[1,2]}}""", "T ChatType/Notice [1,9,3]", false),
        ("""{"ChatType":{"Notice":[1,2]}}""", "T ChatType/Notice [3]", false),
        ("""{"ChatType":{"Notice":[1,2,3,4,5,6,7,8]}}""", "T ChatType/Notice [2,3,4,5,6,7,8,9]", true),

        ("", "L Gift/English", true), ("", "W Gift/English/Mine 1", false),
        ("", "L Inspection/English", true), ("", "X Notice/English", false),
        ("", "L UniqueIdentifier/ME", true), ("", "R UniqueIdentifier", false), ("", "X UniqueIdentifier/ME", false),

        ("", "T ReferralList/YOU [\"ME\"]", true), ("", "T ReferralList/YOU [\"a\"]", false),
        ("", "T ReferralList/ME [\"ME\"]", false),
        ("""{"ReferralList":{"YOU":["ME"]}}""", """T ReferralList/YOU ["ME","ME"]""", false), ("", "X ReferralList/YOU", false),

        ("", "W Friend/YOU/Request/ME \"\"", true), ("", "R Friend/YOU/List/ME", true), ("", "R Friend/YOU/Block", false),
        ("", "W Friend/YOU/List/ME \"\"", false),
        ("""{"Friend":{"ME":{"Request":{"YOU":""}}}}""", "W Friend/YOU/List/ME \"\"", true),
        ("", "W Friend/ME/Request/YOU \"\"", false), ("", """W Friend/ME {"Request":{"YOU":""}}""", false),
        ("", "W Friend/ME/List/YOU \"\"", true), ("", "W Friend/ME/Block/YOU \"\"", true),
        ("""{"Friend":{"ME":{"Request":{"YOU":""}}}}""", "X Friend/ME/Request/YOU", true),

        ("", "W ReportList/YOU(x)/ME 1", true), ("", "R ReportList/YOU(x)/ME", false),
        ("", "W SendReview/k 1", true), ("""{"SendReview":{"k":0}}""", "W SendReview/k 1", false),

        ("""{"UniqueIdentifier":{"ME":1}}""", "W Name/Ann \"ME\"", false),
        ("""{"UniqueIdentifier":{"ME":1}}""", "T ChatType/Notice [1]", false),
        ("""{"UniqueIdentifier":{"ME":1}}""", "L UniqueIdentifier/ME", true),
    ];

    [Fact]
    public async Task A_player_may_do_what_the_rules_allow_and_nothing_else()
    {
        // Only the first client acts; the second is signed in so that YOU stands for a real id.
        var (me, you) = (SignedIn(), SignedIn());
        var wrong = new List<string>();
        // Mismatches are gathered rather than asserted one at a time, so a single run reports them
        // all, in the table's own wording with ME and YOU still in it.
        foreach (var (holds, deed, allowed) in Cases)
        {
            // Setting the whole root, to null when a case holds nothing, wipes what the previous
            // case wrote, so cases don't depend on their order.
            await Server.Set(Root, holds.Length == 0 ? null : JsonNode.Parse(WithIds(holds)));
            if (Tries(me, WithIds(deed)) != allowed)
                wrong.Add($"{deed} on {holds}");
        }
        Assert.Empty(wrong);

        // The replacement is case-sensitive and reaches keys, values and paths alike: "Name" is
        // untouched, but a capital ME or YOU anywhere in a case becomes an id.
        string WithIds(string text) => text.Replace("ME", me.Id).Replace("YOU", you.Id);
    }

    [Fact]
    public void A_guest_hears_the_version_and_nothing_else()
    {
        // The read and the write refused here are both allowed to a signed-in client in the table,
        // so being a guest is what decides.
        var guest = Guest();
        Assert.True(Tries(guest, "L /Version"));
        Assert.False(Tries(guest, "R /Attendance/True"));
        Assert.False(Tries(guest, "W SendReview/k 1"));
    }

    [Fact]
    public async Task Only_the_last_of_a_full_ranking_may_be_pushed_out()
    {
        var me = SignedIn();
        var entries = Enumerable.Range(0, Nodes.RankingPlaces)
            .Select(place => $$"""{"AuthId":"u{{place}}","Score":"5"}""")
            .ToList();
        // Each ranked player needs a record, because an entry whose player has none may be dropped
        // from a ranking whatever its place.
        for (int place = 0; place < entries.Count; place++)
            await Server.Set(Root / Nodes.Users / $"u{place}", JsonNode.Parse(Named));
        await Server.Set(Root / Nodes.Rank / 1 / "Score", JsonNode.Parse($"[{string.Join(',', entries)}]"));

        // Both proposals fill the ranking exactly and all the old scores are equal, so only the
        // place of the missing entry differs: the first here, the last below. The refused one goes
        // first because the accepted one changes the ranking.
        Assert.False(Tries(me, Leading(entries[1..])));
        Assert.True(Tries(me, Leading(entries[..^1])));

        string Leading(List<string> others) =>
            $$"""T Rank/1/Score [{"AuthId":"{{me.Id}}","Score":"9"},{{string.Join(',', others)}}]""";
    }

    /// <summary>
    /// The argument is spliced in as raw JSON, so "null" leaves YOU ranked but without a user
    /// record.
    /// </summary>
    static string Ranking(string yourRecord) =>
        """{"Rank":{"1":{"Score":[{"AuthId":"YOU","Score":"5"}]}},"Users":{"YOU":""" + yourRecord + "}}";

    /// <summary>
    /// YOU is a member besides the others, so 28 others make 29 members, where removing YOU is
    /// refused, and 29 make 30, where it is allowed. The space before the closing quotes only keeps
    /// the JSON's own quotes apart from the delimiter.
    /// </summary>
    static string Bracket(int others) => """{"Users":{"YOU":""" + Named + """},"Cartel":{"6":{"YOU":"" """
        + string.Concat(Enumerable.Range(0, others).Select(member => $",\"u{member}\":\"\"")) + "}}}";

    static bool Tries(Client client, string deed)
    {
        // At most three parts, so spaces inside the JSON value survive. The path itself can't
        // contain one.
        string[] words = deed.Split(' ', 3);
        // A leading slash counts from the top of the database, and "/" alone is the top itself;
        // any other path lies below Root.
        var path = DatabasePath.Parse(words[1].StartsWith('/') ? words[1][1..] : $"{Root}/{words[1]}");
        var value = words.Length > 2 ? JsonNode.Parse(words[2]) : null;
        using var giveUp = new CancellationTokenSource();
        // Held until the method returns, so the listener is still open while the client settles.
        using var listener = words[0] == "L" ? client.Database.Listen(path, _ => { }) : null;
        // One client serves many deeds, so an earlier refusal must not count against this one.
        client.Log.Clear();
        switch (words[0])
        {
            case "R": client.Database.Read(path, _ => { }, giveUp.Token); break;
            // X carries no third part, so its value is null and the write is a deletion.
            case "W" or "X": client.Database.Write(path, value); break;
            // The function ignores the current value and always offers the given one, so the rules
            // judge exactly that proposal against what the server holds.
            case "T": client.Database.Transact(path, _ => value); break;
        }
        client.Settle();
        giveUp.Cancel();
        // Values that arrive are discarded: the verdict is about permission, not content.
        return client.Log.Count == 0;
    }
}
