namespace Stepstone.Backend;

/// <summary>
/// What the server keeps, in the words of the server rather than of a database: the tree's documents, the accounts
/// with their sign-ins and links, each client's receipt and refusals, and each player's usage. Only the writer's thread
/// uses it, inside the transactions that the writer opens; a store runs each statement at once within them.
/// </summary>
/// <remarks>
/// A path is the keys joined by "/", the empty text the top. "At or below" a path is the path itself and every one that
/// begins with it and a "/"; documents come in the order of their paths' bytes in UTF-8 (<see cref="PathOrder"/>).
/// </remarks>
interface IStore : IDisposable
{
    /// <summary>
    /// The work done so far, in rows written and read and in bytes given and taken, a row for each few hundred:
    /// what the writer's turns are weighed by. <see cref="AddWork"/> counts the leaves that the tree read and wrote in a
    /// document, each as the row that it was when the tree was stored a row a leaf.
    /// </summary>
    long Work { get; }

    void AddWork(long rows);

    void Begin();
    void Commit();

    /// <summary>Undoes the transaction; a store whose transaction is already lost, as on a full disk, does nothing.</summary>
    void RollBack();

    /// <summary>
    /// Whether the error came of losing the database for a while, as while a database server restarts, rather than of
    /// what was asked: the transaction's clients send it again once it is back.
    /// </summary>
    bool WasLost(Exception error) => false;

    /// <summary>
    /// Whether the error came of another transaction, on another server, that waited for what this one held while this
    /// one waited for it: the job gives way, and its clients send it again.
    /// </summary>
    bool WasContended(Exception error) => false;

    /// <summary>Marks where a job begins, so that <see cref="UndoJob"/> can take back its changes alone.</summary>
    void BeginJob();
    void UndoJob();

    /// <summary>
    /// Sends what the job has left to send, as its last step: a store may keep a job's writes to send them together, and a
    /// fault that they meet is still the job's.
    /// </summary>
    void Send()
    {
    }

    void EndJob();

    // The tree, a document a node at Tree.DocumentDepth or a plain value above it.
    StoredDocument? Document(string path);
    List<(string Path, string Json)> DocumentsAtOrBelow(string path);

    /// <summary>What the documents at or below the path take and say in all, and how many bytes their paths have.</summary>
    (long Bytes, long Text, long PathBytes, long Count) SumAtOrBelow(string path);

    bool HasDocuments { get; }

    /// <summary>
    /// What is built in memory of the document's text as read or stored (its leaves, its nodes' texts) has grown by so
    /// many bytes: a store that keeps that text past a transaction counts them with it.
    /// </summary>
    void Built(string path, string json, long bytes)
    {
    }

    void PutDocument(string path, StoredDocument document);
    void RemoveDocument(string path);
    void RemoveDocumentsAtOrBelow(string path);

    // Accounts, their sign-ins and links.
    bool CreateAccount(string login, string user, string passwordHash);
    (string User, string PasswordHash)? Account(string login);
    bool HasAccounts { get; }
    bool AccountExists(string user);

    /// <summary>Keeps the new token's hash, and ends the user's oldest past the last <paramref name="kept"/>; returns their hashes.</summary>
    List<string> AddToken(string hash, string user, int kept);

    /// <summary>
    /// Whose sign-in the token is, or null. On a database that several servers share, a sign-in found is held until the
    /// transaction ends, or until the job that found it is undone: its end, through any server, waits for the commit, so
    /// nothing done by it here comes after.
    /// </summary>
    string? UserOfToken(string hash);

    /// <summary>
    /// Holds a sign-in that the job goes by as a session found it before, by its token's hash, as <see cref="UserOfToken"/>
    /// holds one. A store that other servers share may end the job instead if it has ended, with an error that
    /// <see cref="WasSignedOut"/> knows, once the job reaches the database (<see cref="Confirm"/>, at the latest as it
    /// sends its writes); one server alone has nothing to do, as no other can end it.
    /// </summary>
    void GoBy(string hash, string user)
    {
    }

    /// <summary>Whether the job ended as a sign-in that it went by (<see cref="GoBy"/>) had ended.</summary>
    bool WasSignedOut(Exception error) => false;

    /// <summary>Sends what <see cref="GoBy"/> has to check now, before the job shows anybody else what it did.</summary>
    void Confirm()
    {
    }

    /// <summary>Of these sign-ins, by their tokens' hashes, those that stand, each held as <see cref="UserOfToken"/> holds one.</summary>
    HashSet<string> StandingTokens(IReadOnlyCollection<string> hashes) => [.. hashes.Where(hash => UserOfToken(hash) is not null)];

    bool RemoveToken(string hash);

    /// <summary>Points the user's one link at the target, with the code given if it has none yet; returns its code.</summary>
    string Link(string user, string newCode, string target);

    string? LinkTarget(string code);

    // Receipts and refusals.
    long LastNumber(string client);

    /// <param name="firstOf">The player whose change is the client's first receipt, or null.</param>
    void Receipt(string client, long number, long seen, string? firstOf);

    /// <summary>Forgets a player's clients but the <paramref name="kept"/> last seen, with their refusals.</summary>
    void KeepLastClients(string user, int kept);

    void Refusal(string client, long number, string reason);
    string? RefusalOf(string client, long number);
    void ForgetRefusalsBefore(string client, long number);

    /// <summary>Forgets the receipts last seen before then, with their refusals.</summary>
    void ForgetReceiptsBefore(long seen);

    // What each player has stored.
    long Usage(string user);
    void SetUsage(string user, long bytes);
}

/// <summary>A document as it is stored: its text, and what it takes as the player is charged for it.</summary>
readonly record struct StoredDocument(string Json, long Bytes, long Text);

/// <summary>
/// The order of paths as their bytes in UTF-8 sort, which is also the order of a database's binary collation: text
/// compared by UTF-16 units differs only where a unit of a pair meets one of U+E000 to U+FFFF.
/// </summary>
sealed class PathOrder : IComparer<string>
{
    public static readonly PathOrder Instance = new();

    public int Compare(string? first, string? second)
    {
        ReadOnlySpan<char> a = first, b = second;
        int length = Math.Min(a.Length, b.Length);
        for (int at = 0; at < length; at++)
        {
            if (a[at] != b[at])
                return Weight(a[at]) - Weight(b[at]);
        }
        return a.Length - b.Length;
    }

    static int Weight(char unit) => unit < 0xD800 ? unit : unit >= 0xE000 ? unit - 0x800 : unit + 0x2000;
}
