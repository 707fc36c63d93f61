namespace Stepstone.Game;

// What the hero windows call in slices that have not landed. Whoever builds one of these deletes it here.
public enum StoreTab { Dia = 0, Gold = 1 }

public enum NewsStyle { Plain = 0, Highlighted = 1 }

public sealed partial class ServerLogin
{
    public void AddNoticeChat(string contents, NewsStyle type) { }
}

public sealed partial class GameManager
{
    void StoreWindowInfo(StoreTab tab) { }

    /// <summary>The level-up window has been hidden already.</summary>
    void OpenScrollExchange(ScrollType type, int wanted) => ReopenHeroWindow();

    void StoreCommand(Command command) { }
    void StoreAnswer() { }

    /// <summary>Closes one layer of the store. After the last: the village music and ReopenHeroWindow().</summary>
    void CloseStore() => ReopenHeroWindow();

    /// <summary>Refills the party row of the stage window or the tower window, if one is open.</summary>
    void PartyRowsReset() { }
}
