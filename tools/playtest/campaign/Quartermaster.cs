namespace Stepstone.Playtest;

/// <summary>Spends what the player has on the party, by clicks, from the village and back to it.</summary>
sealed class Quartermaster(Player player)
{
    /// <summary>In levels of a slot.</summary>
    const int HeroLead = 10;

    GameManager Game => player.Game;
    ResourceInfo Record => player.Record;

    public void Strengthen()
    {
        ClaimStarBoxes();
        BuyBoxes();
        foreach (var (index, colleague) in Game.colleagueList.Index())
            SpendPieces(index, colleague.ColleagueKind());
        for (int slot = 0; slot < Game.xmlParse.equipmentName.Length; slot++)
            SpendScrolls(slot);
    }

    void ClaimStarBoxes()
    {
        for (int chapter = 0; chapter <= Game.worldRules.FurthestChapter; chapter++)
        {
            while (Array.IndexOf(Game.worldRules.BoxesOf(chapter), StarBox.Claimable) is >= 0 and var box)
                player.GoToStage(chapter * Game.xmlParse.mapStage).Click(Command.Of(Command.RewardBox, box), Command.Home);
        }
    }

    void BuyBoxes()
    {
        while (Record.dia >= PieceBox.Of(BoxSort.Normal).RandomPrice.Amount || Record.buyTime0 <= Game.serverLogin.ServerNow)
        {
            player.OpenStore(StoreTab.Boxes).ClickNth(Command.Pieces, (int)BoxSort.Normal).Click(Command.Buy);
            if (Game.confirmation.alertObject.Shown)
                player.Click(Command.Ok);
            player.WaitForCards();
            BackToVillage();
        }
    }

    void SpendPieces(int index, int kind)
    {
        foreach (var (item, row) in Game.xmlParse.equipmentInfo[kind].Index())
        {
            while (new ItemProgress(row.rating, Record.equipmentLvInfo[kind][item], Record.equipmentPiecesInfo[kind][item])
                .IsReady)
            {
                player.OpenColleague(index).Wait(1).Click(Command.Of(Command.List, item), Command.Enhance, Command.Ok);
                BackToVillage();
            }
        }
    }

    /// <summary>A slot's scrolls go to the hero, unless a companion has fallen too far behind in it.</summary>
    void SpendScrolls(int slot)
    {
        var (index, colleague) = Game.colleagueList.Index()
            .MinBy(owned => owned.Item.EquipmentLv(slot) - (owned.Index == 0 ? HeroLead : 0));
        int sort = Game.xmlParse.colleagueInfo[colleague.ColleagueKind()].equipmentSort[slot];
        int[] scrolls = [.. Record.equipmentScrollInfo.Select(tier => tier[sort])];
        if (new ScrollTarget(ScrollType.Equipment, colleague.EquipmentLv(slot), scrolls).Perfect(Record.money).Levels == 0)
            return;
        player.OpenColleague(index).Wait(1).Click(Command.Of(Command.Equip, slot), Command.Full, Command.Ok);
        BackToVillage();
    }

    void BackToVillage()
    {
        while (Game.windowManager.windowObject.Shown)
            player.Back();
    }
}
