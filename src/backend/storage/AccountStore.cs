using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Stepstone.Backend;

/// <summary>Accounts, their tokens and their invitation links. Tokens are kept only as hashes.</summary>
sealed class AccountStore(IStore store)
{
    /// <summary>The sign-ins of one user kept at once; an older one ends when a newer one passes this.</summary>
    const int SignInsKept = 16;

    /// <summary>Far longer than the tokens that the server makes, which have 32 characters: a longer one is nobody's.</summary>
    public const int LongestToken = 256;

    /// <summary>
    /// The users of the tokens that this server's connections go by now, by their hashes (<see cref="Remember"/>): a
    /// sign-in that no connection uses, which the database keeps as long as its user has no newer ones, is not kept here.
    /// Read on any thread, as a message's turn on the writer is chosen before the writer looks at it.
    /// </summary>
    readonly ConcurrentDictionary<string, string> known = [];

    /// <summary>Whom a token is, as far as the server knows without reading: null for one that it has not seen.</summary>
    public string? KnownUserOf(string token) => known.GetValueOrDefault(Secrets.Hash(token));

    /// <summary>The new user's id, or null when the login is taken.</summary>
    public string? Create(string login, string passwordHash)
    {
        string user = RandomNumberGenerator.GetHexString(Wire.UserIdLength, lowercase: true);
        return store.CreateAccount(login, user, passwordHash) ? user : null;
    }

    public (string User, string PasswordHash)? Find(string login) =>
        store.Account(login);

    public bool IsEmpty => !store.HasAccounts;

    public bool Exists(string user) => store.AccountExists(user);

    /// <summary>
    /// Raised on the writer's thread with the hash of each sign-in that a newer one of its user ends, in the transaction
    /// that ends it, so that what was made with it ends too, as at a sign-out.
    /// </summary>
    public event Action<string>? PushedOut;

    public SignedInUser SignIn(string user)
    {
        string token = Secrets.New(), hash = Secrets.Hash(token);
        foreach (string ended in store.AddToken(hash, user, SignInsKept))
        {
            known.TryRemove(ended, out _);
            PushedOut?.Invoke(ended);
        }
        return new(user, token);
    }

    /// <summary>
    /// Whom the token is, as the database says: on a shared one, its sign-in is held until the transaction ends, and is
    /// read once in it. One that has ended is forgotten.
    /// </summary>
    public string? UserOf(string? token)
    {
        if (token is null)
            return null;
        string hash = Secrets.Hash(token);
        string? user = store.UserOfToken(hash);
        if (user is null)
            known.TryRemove(hash, out _);
        return user;
    }

    /// <summary>Knows the user of a token, by its hash, while a connection goes by it, until <see cref="Forget"/>.</summary>
    public void Remember(string hash, string user) => known[hash] = user;

    /// <summary>
    /// Goes by a sign-in as a session found it before, by its token's hash, held as <see cref="UserOf"/> holds one: on a
    /// database that other servers share, the job fails if another has ended it.
    /// </summary>
    public void GoBy(string hash, string user) => store.GoBy(hash, user);

    /// <inheritdoc cref="IStore.Confirm"/>
    public void Confirm() => store.Confirm();

    /// <summary>Of these tokens, by their hashes, those whose sign-ins stand, held as <see cref="UserOf"/> holds one.</summary>
    public HashSet<string> Standing(IReadOnlyCollection<string> hashes) => store.StandingTokens(hashes);

    /// <summary>Forgets a token that no connection goes by any more, or whose sign-in another server ended.</summary>
    public void Forget(string hash) => known.TryRemove(hash, out _);

    /// <summary>Whether there was such a token.</summary>
    public bool SignOut(string token)
    {
        string hash = Secrets.Hash(token);
        known.TryRemove(hash, out _);
        return store.RemoveToken(hash);
    }

    /// <summary>The code of the user's one link, which from now on leads to <paramref name="target"/>.</summary>
    public string LinkTo(string user, string target) => store.Link(user, Secrets.New(), target);

    public string? TargetOf(string code) => store.LinkTarget(code);
}
