namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The open tab. The boxes and the exchange are sub-windows that lie over it and leave it as it is.</summary>
    StoreTab? windowKind;

    public StoreWindow store => windowManager.Store;

    public void StoreWindowInfo(StoreTab tab)
    {
        if (!store.Node.Shown)
            EnterStore();
        switch (tab)
        {
            case StoreTab.Boxes: storePiecesSort = BoxSort.Normal; break;
            case StoreTab.Scrolls: BeginExchange(storeScrollSort); break;
            default: windowKind = tab; break;
        }
        ShowStoreTab(tab);
        Analytics("Enter store");
    }

    void EnterStore()
    {
        WindowObjectClose(active: true);
        bgmSource.Play(resourceManager.storeBgmClip);
    }

    /// <summary>Closes a sub-window and shows the tab beneath it or, when there is none, leaves the store.</summary>
    void CloseStore()
    {
        if (windowKind is { } beneath && beneath != store.Tab)
        {
            ShowStoreTab(beneath);
            return;
        }
        windowKind = null;
        store.Node.Hide();
        bgmSource.Play(resourceManager.vilageBgmClip);
        ReopenHeroWindow();
    }

    void ShowStoreTab(StoreTab tab)
    {
        store.Open(tab);
        windowManager.Show(store.Node, texts => texts.storeName[(int)tab], Room.Store);
        StoreReset();
    }

    /// <summary>Fills the open tab from the record, if the store is open.</summary>
    void StoreReset()
    {
        if (!store.Node.Shown)
            return;
        store.patterText.Text = languageInfo.storePatter[(int)store.Tab];
        store.topazText.Text = $"{resourceInfo.topaz}";
        switch (store.Tab)
        {
            case StoreTab.Gold: StoreMoneyReset(); break;
            case StoreTab.Boxes: StorePiecesReset(); break;
            case StoreTab.Scrolls: StoreScrollListReset(); break;
            case StoreTab.Avatars: StoreAvatarReset(); break;
            case StoreTab.Relics:
                store.relicsHeldText.Text =
                    languageInfo.relicsHeld.Fill(("#", resourceInfo.relicsInfo.Count), ("@", resourceInfo.relicsLimit));
                break;
        }
        foreach (var tag in store.Node.LiveTree().Select(node => node.Find<PriceTag>()).OfType<PriceTag>())
        {
            if (tag.Price is { } price)
                tag.MarkAffordable(price.IsWithinMeansOf(resourceInfo));
        }
    }

    void StoreTick()
    {
        if (store.Tab is StoreTab.Gold or StoreTab.Boxes)
            StoreReset();
    }

    /// <summary>The time left until a moment on the server's clock, or null once it has passed.</summary>
    string? TimeUntil(DateTime moment) => moment - serverLogin.ServerNow is { Ticks: >= 0 } left
        ? $"{(int)left.TotalHours}:{left.Minutes:00}:{left.Seconds:00}"
        : null;
}
