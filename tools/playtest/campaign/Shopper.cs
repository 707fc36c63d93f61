namespace Stepstone.Playtest;

/// <summary>Spends the player's dia and tickets in the store, from the village and back to it.</summary>
sealed class Shopper(Player player)
{
    /// <summary>Fewer scrolls than this are not worth the fee of an exchange.</summary>
    const int FewestExchanged = 40;

    GameManager Game => player.Game;
    ResourceInfo Record => player.Record;

    public void Shop()
    {
        EvenOutScrolls();
        // One relic for each land that lies behind, and no box is bought until it is paid for.
        bool wantsRelic = Record.relicsInfo.Count < Game.worldRules.FurthestTheme - 1;
        if (wantsRelic && Offers.Relic.IsWithinMeansOf(Record))
            DrawRelic();
        while (Record.luxuryBox > 0 || Record.buyTime1 <= Game.serverLogin.ServerNow)
            OpenBox(BoxSort.Luxury);
        while (Record.normalBox > 0 || Record.buyTime0 <= Game.serverLogin.ServerNow || !wantsRelic && HasDiaForBox)
            OpenBox(BoxSort.Normal);
    }

    /// <summary>The fee of one exchange is kept back.</summary>
    bool HasDiaForBox => Record.dia >= PieceBox.Of(BoxSort.Normal).RandomPrice.Amount + Offers.ScrollExchange.Amount;

    void OpenBox(BoxSort sort)
    {
        player.OpenStore(StoreTab.Boxes).ClickNth(Command.Pieces, (int)sort).Click(Command.Buy);
        if (Game.confirmation.alertObject.Shown)
            player.Click(Command.Ok);
        player.WaitForCards().BackToVillage();
    }

    /// <summary>Draws one, and wears it unless a better one is owned.</summary>
    void DrawRelic()
    {
        player.OpenStore(StoreTab.Relics).Click(Command.Buy, Command.Ok).BackToVillage();
        var drawn = Record.relicsInfo[^1];
        if (Record.relicsInfo.Exists(relic => relic.rating > drawn.rating))
            return;
        player.OpenColleague().Wait(1).Click(Command.Relics, Command.Of(Command.List, Record.relicsInfo.Count - 1));
        while (!drawn.equip)
            player.Click(Command.Ok);
        player.BackToVillage();
    }

    /// <summary>Where the equipment scrolls of one sort have piled up, trades them for the sort that is scarcest.</summary>
    void EvenOutScrolls()
    {
        foreach (var (tier, held) in Record.equipmentScrollInfo.Index())
        {
            int given = Array.IndexOf(held, held.Max()), wanted = Quartermaster.MainSlotOf(Weakest);
            if (given == wanted || held[given] << tier < FewestExchanged + 2 * Weakest.EquipmentLv(wanted)
                || !Offers.ScrollExchange.IsWithinMeansOf(Record))
                continue;
            player.OpenStore(StoreTab.Scrolls).ClickNth(Command.Scroll, (int)ScrollType.Equipment)
                .Click(Command.Of(Command.List, tier * held.Length + wanted))
                .Click(Command.Of(Command.List, tier * held.Length + given))
                .SlideExchangeTo(1).Click(Command.Buy, Command.Ok).BackToVillage();
        }
    }

    GameManager.ColleagueData Weakest => Game.colleagueList.MinBy(Quartermaster.MainLevelOf)!;
}
