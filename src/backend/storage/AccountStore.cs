using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Stepstone.Backend;

/// <summary>Accounts, their tokens and their invitation links. Tokens are kept only as hashes.</summary>
sealed class AccountStore(Sql sql)
{
    /// <summary>The sign-ins of one user kept at once; an older one ends when a newer one passes this.</summary>
    const int SignInsKept = 16;

    /// <summary>
    /// The users of the tokens that this server has made or found since it started, by their hashes: no more than the
    /// database keeps. Read on any thread, as a message's turn on the writer is chosen before the writer looks at it.
    /// </summary>
    readonly ConcurrentDictionary<string, string> known = [];

    /// <summary>Whom a token is, as far as the server knows without reading: null for one that it has not seen.</summary>
    public string? KnownUserOf(string token) => known.GetValueOrDefault(Secrets.Hash(token));

    /// <summary>The new user's id, or null when the login is taken.</summary>
    public string? Create(string login, string passwordHash)
    {
        string user = RandomNumberGenerator.GetHexString(Wire.UserIdLength, lowercase: true);
        return sql.Execute("INSERT OR IGNORE INTO accounts VALUES (?1, ?2, ?3)", login, user, passwordHash) == 1 ? user : null;
    }

    public (string User, string PasswordHash)? Find(string login) =>
        sql.Pairs("SELECT user, password_hash FROM accounts WHERE login = ?1", login) is [var account] ? account : null;

    public bool IsEmpty => sql.Scalar<string>("SELECT user FROM accounts LIMIT 1") is null;

    public bool Exists(string user) => sql.Scalar<string>("SELECT user FROM accounts WHERE user = ?1", user) is not null;

    public SignedInUser SignIn(string user)
    {
        string token = Secrets.New(), hash = Secrets.Hash(token);
        sql.Execute("INSERT INTO tokens VALUES (?1, ?2, (SELECT coalesce(max(made), 0) + 1 FROM tokens WHERE user = ?2))", hash, user);
        foreach (var (ended, _) in sql.Pairs("""
            DELETE FROM tokens WHERE user = ?1
                AND hash IN (SELECT hash FROM tokens WHERE user = ?1 ORDER BY made DESC, hash LIMIT -1 OFFSET ?2)
            RETURNING hash, user
            """, user, SignInsKept))
            known.TryRemove(ended, out _);
        known[hash] = user;
        return new(user, token);
    }

    public string? UserOf(string? token)
    {
        if (token is null)
            return null;
        string hash = Secrets.Hash(token);
        string? user = sql.Scalar<string>("SELECT user FROM tokens WHERE hash = ?1", hash);
        if (user is not null)
            known[hash] = user;
        return user;
    }

    /// <summary>Whether there was such a token.</summary>
    public bool SignOut(string token)
    {
        string hash = Secrets.Hash(token);
        known.TryRemove(hash, out _);
        return sql.Execute("DELETE FROM tokens WHERE hash = ?1", hash) == 1;
    }

    /// <summary>The code of the user's one link, which from now on leads to <paramref name="target"/>.</summary>
    public string LinkTo(string user, string target) => sql.Scalar<string>(
        "INSERT INTO links VALUES (?1, ?2, ?3) ON CONFLICT (user) DO UPDATE SET target = ?3 RETURNING code",
        user, Secrets.New(), target)!;

    public string? TargetOf(string code) => sql.Scalar<string>("SELECT target FROM links WHERE code = ?1", code);
}
