namespace Stepstone.Game;

/// <summary>The screen that the hero windows and the store share. It shows one of them at a time.</summary>
public sealed class WindowManager
{
    readonly ResourceManager art;
    readonly Image backdrop = Kit.Backdrop(null);
    readonly Label storeWindowTypeText;
    Caption title = _ => "";

    public WindowManager(Kit kit, XmlParse tables)
    {
        art = kit.Art;
        (Character, Equipment, LevelUp, Relics) = (new(kit, tables), new(kit), new(kit, tables.ScrollTotalNumber()), new(kit));
        (Stat, Pieces, RelicReveal) = (new(kit), new(kit), new(kit));
        (Store, BoxOpening, PieceInfo, Referral) = (new(kit, tables), new(kit), new(kit), new(kit));
        storeWindowTypeText = kit.Title(texts => title(texts));
        windowObject = kit.Page(backdrop, storeWindowTypeText,
            Character.characterWindowObject, Equipment.equipmentWindowObject, LevelUp.lvUpWindowObject, Relics.relicsWindowObject,
            Store.Node);
        Panels = Kit.Stack(Stat.statInfoObject, Pieces.equipmentPiecesObject, RelicReveal.relicsEffectObject,
            BoxOpening.DealingObject, BoxOpening.ListObject, PieceInfo.storeEquipmentPiecesInfoObject,
            Referral.referralCodeObject);
    }

    public Node windowObject { get; }

    /// <summary>What opens over a window, and over the purse too.</summary>
    public Node Panels { get; }

    public CharacterWindow Character { get; }
    public EquipmentWindow Equipment { get; }
    public LevelUpWindow LevelUp { get; }
    public RelicWindow Relics { get; }
    public StatPanel Stat { get; }
    public PiecePanel Pieces { get; }
    public RelicReveal RelicReveal { get; }
    public StoreWindow Store { get; }
    public BoxOpening BoxOpening { get; }
    public PieceInfo PieceInfo { get; }
    public ReferralWindow Referral { get; }

    /// <summary>Shows the screen with that window on it. Whoever calls has hidden the window that was there.</summary>
    public void Show(Node window, Caption caption, Room room = Room.HeroHall)
    {
        (title, backdrop.Sprite) = (caption, art.Room(room));
        Kit.Recaption(storeWindowTypeText);
        windowObject.Show();
        window.Show();
    }
}
