using static Stepstone.Backend.Access;
using static Stepstone.Services.Nodes;

namespace Stepstone.Backend;

[Flags]
enum Access { Read = 1, Listen = 2, Write = 4, Remove = 8, Transact = 16 }

/// <summary>What a player may do where. Whatever no rule allows is denied.</summary>
static class Rights
{
    // In a path, * is any one key, @ is the caller's id, and a final ** is the node and all below it.
    static readonly Rule[] Top =
    [
        new($"{Nodes.Version}", Listen) { SignedOutToo = true },
        new($"{Attendance}/*", Read),
    ];

    static readonly Rule[] UnderRoot =
    [
        new($"{Users}/@/**", Read | Listen | Remove),
        new($"{Users}/@/**", Write, LeavesCompensationAlone),
        new($"{Users}/*/{Info}/**", Read),

        new($"{Name}/*", Read | Listen),
        new($"{Name}/*", Write, it => it.After.Text == it.User && (!it.Before.Exists || it.Before.Text == it.User)),
        new($"{Name}/*", Remove, it => it.Before.Text == it.User),

        new($"{Rank}/*/*", Read),
        new($"{Rank}/*/*", Transact, ListRules.ChangesOnlyOwnRanking),

        new($"{Cartel}/*", Read),
        new($"{Cartel}/Max", Write, it => it.After.IsNumber),
        new($"{Cartel}/*/@", Write | Remove, it => DatabasePath.AsInteger(it.Key(1)) is not null),
        new($"{Cartel}/*/*", Remove, it => it.Read(Cartel, it.Key(1)).ChildCount >= BracketMembers || it.IsNameless(it.Key(2))),

        new($"{Avenger}/@/**", Read | Write | Remove),
        new($"{Avenger}/*", Read),
        new($"{Avenger}/*/@", Write),
        new($"{Avenger}/*/*", Remove, it => it.Read(Avenger, it.Key(1)).ChildCount >= RevengeEntries),

        new($"{ChatType}/{Notice}", Read | Listen),
        new($"{ChatType}/{Notice}", Transact, ListRules.AppendsOneLine),
        new($"{ChatType}/{Chat}", Read | Listen),
        new($"{ChatType}/{Chat}", Transact, it => ListRules.AppendsOneLine(it) && it.After.Elements[^1]["Id"].Text == it.User),

        new($"{Gift}/*", Read | Listen),
        new($"{Inspection}/*", Read | Listen),
        new($"{Notice}/*", Read | Listen),
        new($"{UniqueIdentifier}/@", Read | Listen),

        new($"{ReferralList}/@", Listen | Remove),
        new($"{ReferralList}/*", Read),
        new($"{ReferralList}/*", Transact, it => it.Key(1) != it.User && ListRules.AppendsOwnIdOnce(it)),

        // A request in one's own node is the other player's word, which only that player may give.
        new($"{Friend}/@/**", Read | Remove),
        new($"{Friend}/@/List/**", Write),
        new($"{Friend}/@/Block/**", Write),
        new($"{Friend}/*/List/**", Read),
        new($"{Friend}/*/Request/@", Write | Remove),
        new($"{Friend}/*/List/@", Write, it => it.Read(Friend, it.User!, "Request", it.Key(1)).Exists),

        new($"{ReportList}/*/@", Write),
        new($"{SendReview}/*", Write, it => !it.Before.Exists),
    ];

    public static bool Allow(Attempt attempt)
    {
        var keys = attempt.Path.Keys;
        if (keys.Count < 2 || !Roots.Contains(keys[0]))
            return Top.Any(rule => rule.Allows(attempt, 0));
        bool changesShared = attempt.Access is not (Read or Listen) && keys[1] != Users;
        return UnderRoot.Any(rule => rule.Allows(attempt, 1)) && !(changesShared && attempt.IsBanned);
    }

    /// <summary>Whether some rule lets the user do this at the path, leaving aside its conditions and bans: the path alone tells.</summary>
    public static bool MayTry(string? user, Access access, DatabasePath path)
    {
        var keys = path.Keys;
        return keys.Count < 2 || !Roots.Contains(keys[0])
            ? Top.Any(rule => rule.Matches(user, access, keys, 0))
            : UnderRoot.Any(rule => rule.Matches(user, access, keys, 1));
    }

    /// <summary>The tower compensation is the operator's to give.</summary>
    static bool LeavesCompensationAlone(Attempt it) =>
        it.Path.Keys.Count > 3 ? it.Key(2) != InfinityTop : !it.After[InfinityTop].Exists;

    sealed class Rule(string pattern, Access access, Func<Attempt, bool>? condition = null)
    {
        readonly string[] steps = pattern.Split('/');

        public bool SignedOutToo { get; init; }

        public bool Allows(Attempt attempt, int firstKey) =>
            Matches(attempt.User, attempt.Access, attempt.Path.Keys, firstKey) && (condition?.Invoke(attempt) ?? true);

        public bool Matches(string? user, Access tried, IReadOnlyList<string> keys, int firstKey) =>
            (access & tried) != 0 && (SignedOutToo || user is not null) && Fits(user, keys, firstKey);

        bool Fits(string? user, IReadOnlyList<string> keys, int at)
        {
            foreach (string step in steps)
            {
                if (step == "**")
                    return true;
                if (at == keys.Count || (step != "*" && keys[at] != (step == "@" ? user : step)))
                    return false;
                at++;
            }
            return at == keys.Count;
        }
    }
}

/// <summary>Something that a client wants to do, with what a rule may look at to judge it.</summary>
sealed class Attempt(Tree tree, string? user, Access access, DatabasePath path, TreeValue? value = null)
{
    public string? User => user;
    public Access Access => access;
    public DatabasePath Path => path;
    public Snapshot Before => field ??= tree.Read(path);
    public Snapshot After => field ??= value!.ToSnapshot();

    /// <summary>A key of the path, counted from below the server root.</summary>
    public string Key(int index) => path.Keys[index + 1];

    /// <summary>Another node under the same server root.</summary>
    public Snapshot Read(params string[] keys) => tree.Read(DatabasePath.Of([path.Keys[0], .. keys]));

    /// <summary>A ban in any realm is a ban in all.</summary>
    public bool IsBanned => Roots.Any(root => tree.Read(DatabasePath.Top / root / UniqueIdentifier / user!).Exists);

    public bool IsNameless(string? player) => !DatabasePath.IsKey(player) || !Read(Users, player!, Info, State, Name).Exists;
}
