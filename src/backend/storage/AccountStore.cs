using System.Security.Cryptography;

namespace Stepstone.Backend;

/// <summary>Accounts, their tokens and their invitation links. Tokens are kept only as hashes.</summary>
sealed class AccountStore(Sql sql)
{
    /// <summary>The sign-ins of one user kept at once; an older one ends when a newer one passes this.</summary>
    const int SignInsKept = 16;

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
        string token = Secrets.New();
        sql.Execute(
            "INSERT INTO tokens VALUES (?1, ?2, (SELECT coalesce(max(made), 0) + 1 FROM tokens WHERE user = ?2))", Secrets.Hash(token), user);
        sql.Execute("""
            DELETE FROM tokens WHERE user = ?1
                AND hash IN (SELECT hash FROM tokens WHERE user = ?1 ORDER BY made DESC, hash LIMIT -1 OFFSET ?2)
            """, user, SignInsKept);
        return new(user, token);
    }

    public string? UserOf(string? token) =>
        token is null ? null : sql.Scalar<string>("SELECT user FROM tokens WHERE hash = ?1", Secrets.Hash(token));

    /// <summary>Whether there was such a token.</summary>
    public bool SignOut(string token) => sql.Execute("DELETE FROM tokens WHERE hash = ?1", Secrets.Hash(token)) == 1;

    /// <summary>The code of the user's one link, which from now on leads to <paramref name="target"/>.</summary>
    public string LinkTo(string user, string target) => sql.Scalar<string>(
        "INSERT INTO links VALUES (?1, ?2, ?3) ON CONFLICT (user) DO UPDATE SET target = ?3 RETURNING code",
        user, Secrets.New(), target)!;

    public string? TargetOf(string code) => sql.Scalar<string>("SELECT target FROM links WHERE code = ?1", code);
}
