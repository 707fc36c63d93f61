namespace Stepstone.Game;

// A friendship is an entry in both players' lists. A request is an entry in the list of the one who is asked.
public sealed partial class ServerLogin
{
    const string Friends = "List", Requests = "Request", Blocked = "Block";

    /// <summary>The server takes the other player's half only while that player's request stands.</summary>
    public void AddFriendList(string targetUser) =>
        IfPlayerExists(targetUser, () => Befriend(targetUser), otherwise: () => Fail(languageInfo.doesNotExist));

    /// <summary>Asks for friendship or, if the other player has asked first, accepts.</summary>
    public void AddFriendRequest(string targetUser)
    {
        DatabasePath theirs = FriendEntry(userId, Requests, targetUser), ours = FriendEntry(targetUser, Requests, userId);
        IfPlayerExists(targetUser, () => Read(theirs, request =>
        {
            if (!request.Exists)
            {
                database.Write(ours, "");
                return;
            }
            // Both halves of the friendship, and both requests gone, in one message.
            database.Together(() =>
            {
                Befriend(targetUser);
                database.Remove(theirs);
                database.Remove(ours);
            });
        }), otherwise: () => database.Remove(theirs));
    }

    public void AddBlockFriendList(string targetUser) => database.Write(FriendEntry(userId, Blocked, targetUser), "");

    DatabasePath FriendEntry(string owner, string list, string member) => typeReference / Nodes.Friend / owner / list / member;

    void Befriend(string other) => database.Together(() =>
    {
        database.Write(FriendEntry(other, Friends, userId), "");
        database.Write(FriendEntry(userId, Friends, other), "");
    });

    void IfPlayerExists(string user, Action then, Action otherwise) =>
        Read(RecordOf(user) / Nodes.Info / Nodes.State / Nodes.Name, name => (name.Exists ? then : otherwise)());
}
