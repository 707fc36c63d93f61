namespace Stepstone.Playtest;

/// <summary>Every skill's panel, aim and effect, and what the bosses do.</summary>
static class SkillTour
{
    const int SparringStage = 3;
    const int BossTurns = 3;

    public static void Walk(Tour tour)
    {
        var player = tour.NewPlayer();
        for (int skill = 0; skill < UnitSkill.Count; skill++)
        {
            var (kind, slot) = Math.DivRem(skill, ColleagueInfoData.Skills);
            var foe = player.StartSparring(SparringStage, kind).Surround(player.Game.monsterBattleList.Take(2))[0];
            player.ArmSkill(slot).RightClick(player.Find(Command.Of(Command.Skill, slot)));
            tour.Shoot(player, $"aim-{skill}");
            player.Back().FireSkill(foe.roadMoveVector).Wait(slot == ColleagueInfoData.Skills - 1 ? 1.6f : 0.6f);
            tour.Shoot(player, $"skill-{skill}");
            if (player.Game.WandOf(Side.Colleague) is not null || player.Wait(1).Game.monsterBattleList.Exists(HasStatus))
                tour.Shoot(player.WaitForTurn(), $"after-{skill}");
        }

        for (int theme = 0; theme < player.Game.xmlParse.themeList.Length; theme++)
        {
            player.StartSparring(player.Game.xmlParse.ChapterReturn(theme) * player.Game.xmlParse.mapStage - 1, 0);
            for (int turn = 0; turn < BossTurns; turn++)
                tour.Shoot(player.Click(Command.Next).WaitForTurn(), $"boss-{theme}");
        }
    }

    static bool HasStatus(GameManager.BattleData unit) => unit.stun || unit.aggro;
}
