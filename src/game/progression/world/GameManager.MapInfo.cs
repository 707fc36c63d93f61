namespace Stepstone.Game;

// The panel that shows one unit or obstacle of the coming battle.
public sealed partial class GameManager
{
    public MapInfoPanel mapInfo { get; } = new(kit);

    Sprite PortraitOf(ColleagueData colleague) => IconSprite(colleague.avatar, colleague.ColleagueKind());

    /// <summary>A monster of the stage's or the tower's roster.</summary>
    (string Name, Sprite Icon) EnemyLook(int kind)
    {
        if (mode == BattleMode.Tower && towerFloor.IsBasement)
            return (xmlParse.goldInfo[kind].name, resourceManager.towerOfGoldIconSprites[kind]);
        if (BattleCodes.BossOf(kind) is not BossStage.None and var boss)
            return ((boss == BossStage.Theme ? xmlParse.bossInfo : xmlParse.subBossInfo)[theme].name,
                resourceManager.ThemeIcon(theme, kind));
        var (land, monster) = xmlParse.ThemeMonster(kind);
        return (xmlParse.monsterInfo[land][monster].name, resourceManager.ThemeIcon(land, monster));
    }

    void ShowEnemyInfo(RosterEntry enemy, string suffix = "")
    {
        var (name, icon) = EnemyLook(enemy.kind);
        ShowUnitInfo(icon, name + suffix, level: "", enemy);
    }

    void ShowColleagueInfo(int index)
    {
        var colleague = colleagueList[colleagueInfoKind = index];
        ShowUnitInfo(PortraitOf(colleague), NameOf(colleague), LevelText(colleague.lv), new(index, 1, colleague.Stats));
    }

    /// <summary>A member of the opposing party. Those of a trial keep their names to themselves.</summary>
    void ShowOpponentInfo(int index)
    {
        var look = LookOf(serverLogin.targetColleagueInfo[index], Side.Monster);
        ShowUnitInfo(look.Icon, look.Name, look.Level, PartyRoster().Entries[index]);
    }

    void ShowUnitInfo(Sprite icon, string name, string level, RosterEntry unit) => mapInfo.ShowUnit(icon, name, level,
        [.. unit.stats.Figures.Append(unit.ShownCombatPower).Select(ChangeString)]);
}
