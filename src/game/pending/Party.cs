namespace Stepstone.Game;

// What the hero windows call in slices that have not landed. Whoever builds one of these deletes it here.
public enum NewsStyle { Plain = 0, Highlighted = 1 }

public sealed partial class ServerLogin
{
    public void AddNoticeChat(string contents, NewsStyle type) { }
}
