namespace Stepstone.Playtest;

/// <summary>
/// Spends what the player has on the party, by clicks, from the village and back to it. A slot's level multiplies its
/// figures but only adds to its cost, so each colleague has one main slot that gets the scrolls.
/// </summary>
sealed class Quartermaster(Player player)
{
    /// <summary>The levels by which a main slot may lead the party's lowest.</summary>
    const int MostLead = 4;

    /// <summary>Skills are raised only with gold that the slots will not miss.</summary>
    const int GoldPerSkillPrice = 4;

    readonly Shopper shopper = new(player);

    GameManager Game => player.Game;
    ResourceInfo Record => player.Record;

    public static int MainSlotOf(GameManager.ColleagueData colleague) =>
        colleague.ColleagueKind() % colleague.dataSave.equipmentLv.Length;

    public static int MainLevelOf(GameManager.ColleagueData colleague) => colleague.EquipmentLv(MainSlotOf(colleague));

    public void Strengthen()
    {
        ClaimStarBoxes();
        shopper.Shop();
        foreach (var (index, colleague) in Game.colleagueList.Index().OrderBy(owned => MainLevelOf(owned.Item)))
        {
            SpendPieces(index, colleague.ColleagueKind());
            RaiseMainSlot(index, colleague);
            for (int skill = 0; skill < colleague.skillType; skill++)
                RaiseSkill(index, colleague, skill);
        }
    }

    void ClaimStarBoxes()
    {
        for (int chapter = 0; chapter <= Game.worldRules.FurthestChapter; chapter++)
        {
            while (Array.IndexOf(Game.worldRules.BoxesOf(chapter), StarBox.Claimable) is >= 0 and var box)
                player.GoToStage(chapter * Game.xmlParse.mapStage).Click(Command.Of(Command.RewardBox, box), Command.Home);
        }
    }

    void SpendPieces(int index, int kind)
    {
        foreach (var (item, row) in Game.xmlParse.equipmentInfo[kind].Index())
        {
            while (new ItemProgress(row.rating, Record.equipmentLvInfo[kind][item], Record.equipmentPiecesInfo[kind][item])
                .IsReady)
                Spend(index, Command.Of(Command.List, item), Command.Enhance);
        }
    }

    void RaiseMainSlot(int index, GameManager.ColleagueData colleague)
    {
        var (slot, level) = (MainSlotOf(colleague), MainLevelOf(colleague));
        bool isDue = level < Game.colleagueList.Min(MainLevelOf) + MostLead
            && !Game.colleagueList.Exists(other => MainSlotOf(other) == slot && MainLevelOf(other) < level);
        int sort = Game.xmlParse.colleagueInfo[colleague.ColleagueKind()].equipmentSort[slot];
        if (isDue && Plan(ScrollType.Equipment, level, sort).Levels > 0)
            Spend(index, Command.Of(Command.Equip, slot), Command.Full);
    }

    void RaiseSkill(int index, GameManager.ColleagueData colleague, int skill)
    {
        bool isDue = colleague.SkillLv(skill) == Game.colleagueList.Min(other => other.SkillLv(skill));
        if (isDue && Plan(ScrollType.Skill, colleague.SkillLv(skill), skill) is { Levels: > 0 } plan
            && plan.Price * GoldPerSkillPrice <= Record.money)
            Spend(index, Command.Of(Command.Skill, skill), Command.Full);
    }

    Enhancement Plan(ScrollType type, int level, int column) =>
        new ScrollTarget(type, level, [.. Record.ScrollsOf(type).Select(tier => tier[column])]).Perfect(Record.money);

    void Spend(int colleague, string onWhat, string how) =>
        player.OpenColleague(colleague).Wait(1).Click(onWhat, how, Command.Ok).BackToVillage();
}
