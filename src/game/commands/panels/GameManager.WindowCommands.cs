/*
 * Directs presses, alert answers and closing steps among the character, equipment, level-up,
 * relic, piece and store windows. The work is split between ordered tables, whose conditions are
 * read afresh from the Shown flags at each use, and one handler per window, which WindowCommand
 * reaches through windowRoutes. Several windows can be shown at once, so the order of the entries
 * tells them apart. Each table ends in an entry that accepts everything and has to stay last.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string Colleague = "Colleague";
    public const string Stamina = "Stamina";
    public const string PageUp = "PageUp";
    public const string PageDown = "PageDown";
    public const string Stat = "Stat";
    public const string Equip = "Equip";
    public const string List = "List";
    public const string Relics = "Relics";
    public const string Enhance = "Enhance";
    public const string Full = "Full";
    public const string Buy = "Buy";
    public const string Upgrade = "Upgrade";
    public const string Add = "Add";
    public const string Remove = "Remove";
    public const string Max = "Max";
    public const string Min = "Min";
    public const string Evolution = "Evolution";
    public const string Synthetic = "Synthetic";
}

public sealed partial class GameManager
{
    /// <summary>
    /// The level-up, relic and piece windows are opened from the equipment window, so they stand
    /// before it; otherwise it would take their commands whenever it is still shown beneath them.
    /// The store gets what is left.
    /// </summary>
    CommandRoute[] windowRoutes => field ??=
    [
        new(_ => windowManager.Character.characterWindowObject.Shown, CharacterCommand),
        new(_ => levelUp.lvUpWindowObject.Shown, LevelUpCommand),
        new(_ => relics.relicsWindowObject.Shown, RelicCommand),
        new(_ => piecePanel.equipmentPiecesObject.Shown, PieceCommand),
        new(_ => equipment.equipmentWindowObject.Shown, EquipmentCommand),
        new(_ => true, StoreCommand),
    ];

    /// <summary>
    /// Runs from special to general. The Alternative and NotEnoughGold alerts lead to a store tab
    /// whatever window is up. After them, an entry that also tests the alert kind or the relic tab
    /// precedes the plain entry of the same window: with the level-up window shown, Exchange means
    /// UpgradeScrolls and the remaining kinds mean EnhancePerfectly.
    /// </summary>
    Route[] windowAnswers => field ??=
    [
        new(() => alertKind == AlertKind.Alternative, () => StoreWindowInfo(StoreTab.Dia)),
        new(() => alertKind == AlertKind.NotEnoughGold, () => StoreWindowInfo(StoreTab.Gold)),
        new(() => levelUp.lvUpWindowObject.Shown && alertKind == AlertKind.Exchange, UpgradeScrolls),
        Route.Shown(levelUp.lvUpWindowObject, EnhancePerfectly),
        new(() => relics.relicsWindowObject.Shown && alertKind == AlertKind.Exchange, BuyRelicPlaces),
        new(() => relics.relicsWindowObject.Shown && relicChoice.Tab == RelicTab.List, UseRelic),
        Route.Shown(relics.relicsWindowObject, CombineRelics),
        Route.Shown(piecePanel.equipmentPiecesObject, EnhanceWithPieces),
        Route.Shown(windowManager.Character.characterWindowObject, ChargeStamina),
        new(() => true, StoreAnswer),
    ];

    /// <summary>
    /// Listed from the top layer down, so that what lies over a window goes before the window
    /// itself. SkipDealing stands ahead of hiding DealingObject, so a deal in progress is cut short
    /// before its panel can be closed.
    /// </summary>
    Route[] windowLayers => field ??=
    [
        Route.Shown(relicReveal.relicsEffectObject, CloseRelicReveal),
        Route.Hides(piecePanel.equipmentPiecesObject),
        Route.Hides(pieceInfo.storeEquipmentPiecesInfoObject),
        new(() => boxOpening.IsDealing, SkipDealing),
        Route.Hides(boxOpening.DealingObject),
        Route.Hides(boxOpening.ListObject),
        Route.Hides(windowManager.Stat.statInfoObject),
        new(() => true, () => WindowObjectClose(active: false)),
    ];

    /// <summary>
    /// Only the first route that takes the command runs. If that window has no use for it, the
    /// command is dropped and not offered to the windows below.
    /// </summary>
    void WindowCommand(Command command) => Array.Find(windowRoutes, route => route.Takes(command))?.Run(command);

    void CharacterCommand(Command command)
    {
        if (command.Is(Command.Stamina))
        {
            OfferStaminaCharge();
        }
        else if (command.HasNumber(Command.Colleague, out int colleague))
        {
            // The character window's route comes first in windowRoutes, so if it stayed shown it
            // would keep taking the commands meant for the equipment window.
            windowManager.Character.characterWindowObject.Hide();
            ShowEquipmentOf(colleague);
        }
    }

    void EquipmentCommand(Command command)
    {
        // PageUp goes one page back and PageDown one forward.
        if (command.Is(Command.PageUp) || command.Is(Command.PageDown))
            equipment.Pager.Turn(command.Is(Command.PageUp) ? -1 : 1);
        else if (command.Is(Command.Relics))
            OpenRelics();
        else if (command.HasNumber(Command.Stat, out int stat))
            OpenStatPanel(stat);
        else if (command.HasNumber(Command.Equip, out int slot))
            OpenLevelUp(ScrollType.Equipment, slot);
        else if (command.HasNumber(Command.Skill, out int skill))
            OpenLevelUp(ScrollType.Skill, skill);
        else if (command.HasNumber(Command.List, out int item))
            OpenPiecePanel(item);
    }

    void PieceCommand(Command command)
    {
        if (command.Is(Command.Enhance))
            OfferPieceEnhancement();
    }

    /// <summary>
    /// Enhance and Full concern the whole window, while the other buttons carry a tier.
    /// ChooseScrolls gets a function from the old count to the new one, and no limit is applied
    /// here: Remove turns 0 into -1, and Max yields int.MaxValue whatever the stock.
    /// </summary>
    void LevelUpCommand(Command command)
    {
        if (command.Is(Command.Enhance))
            Enhance();
        else if (command.Is(Command.Full))
            OfferPerfectEnhancement();
        else if (HasTier(Command.Buy, out int tier))
            ShopForScrolls(tier);
        else if (HasTier(Command.Upgrade, out tier))
            OfferScrollUpgrade(tier);
        else if (HasTier(Command.Add, out tier))
            ChooseScrolls(tier, count => count + 1);
        else if (HasTier(Command.Remove, out tier))
            ChooseScrolls(tier, count => count - 1);
        else if (HasTier(Command.Max, out tier))
            ChooseScrolls(tier, _ => int.MaxValue);
        else if (HasTier(Command.Min, out tier))
            ChooseScrolls(tier, _ => 0);

        // Lets through only a tier that can index useScroll. With a length of 5, the tiers 0 to 4
        // pass, while 5 or -1 fails and the next branch is tried. A failed call may still have set
        // tier, but each later call overwrites it.
        bool HasTier(string word, out int tier) => command.HasNumber(word, out tier) && tier >= 0 && tier < useScroll.Length;
    }

    void RelicCommand(Command command)
    {
        switch (command.Name)
        {
            case Command.Relics: RelicsReset(RelicTab.List); break;
            case Command.Evolution: RelicsReset(RelicTab.Evolution); break;
            case Command.Synthetic: RelicsReset(RelicTab.Synthesis); break;
            // The same word upgrades scrolls in the level-up window; the route taken decides which
            // meaning applies.
            case Command.Upgrade: OfferRelicPlaces(); break;
            case Command.Ok: RelicAction(); break;
            case var _ when command.HasNumber(Command.List, out int relic): ChooseRelic(relic); break;
        }
    }
}
