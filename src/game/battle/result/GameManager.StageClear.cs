/*
 * Records a won stage when its first box opens: money, mission marks, colleagues and the daily
 * quest. CommitStageClear works on the stage just won and calls OpenNextStage only if that was the
 * furthest one reached. OpenNextStage then moves stage, and after a boss also chapter and theme,
 * so whatever needs the old values must run before it.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const string ReviewFromFirstClear = "OHO";

    /// <summary>Saves everything that a won stage changes, but for what is in its boxes, in the unit of its first box.</summary>
    void CommitStageClear()
    {
        // With the fatigue that an automatic battle has gained.
        serverLogin.AddStamina();
        if (!resourceInfo.autoBattle)
        {
            PostStageClear();
            AddWeeklyTotals();
        }
        ChangeMoney(monsterMoney);

        // Marks are only ever set here, so a mission missed on a replay keeps its earlier mark.
        foreach (var (slot, mission) in missions.Index())
        {
            if (Holds(mission))
                progress.clearInfo[stage][slot] = 1;
        }
        serverLogin.AddClearInfo(resourceInfo.mode, stage);
        if (stage == progress.stage)
            OpenNextStage();

        foreach (int index in resourceInfo.colleagueDeploymentKind)
        {
            serverLogin.AddColleagueInfo(index);
            MainHeroInfo(index);
        }
        CountQuest(DailyQuest.StageClears);
    }

    void PostStageClear()
    {
        var boss = encounter.bossStage;
        string beaten = boss == BossStage.None ? languageInfo.stageName[stage] : EnemyLook(boss.KindCode).Name;
        // Stage and chapter count from zero and are told from one: with a mapStage of 10, stage 12
        // is told as 3.
        string news = languageInfo.stageClear.Fill(("#", resourceInfo.userName),
            ("$", chapter + 1), ("%", stage % xmlParse.mapStage + 1), ("@", resourceInfo.mode), ("!", beaten));
        serverLogin.AddNoticeChat(news, NewsStyle.Plain);
    }

    void OpenNextStage()
    {
        progress.stage = ++stage;
        // The new stage needs its own row, or clearInfo[stage] would be out of range at its first
        // clear.
        progress.clearInfo.Add(new int[Progress.Marks]);
        serverLogin.AddStage(resourceInfo.mode);
        serverLogin.AddClearInfo(resourceInfo.mode, stage);

        bool normal = resourceInfo.mode == Difficulty.Normal;
        if (normal && stage == 1)
            OpenReview(ReviewFromFirstClear);
        if (encounter.bossStage == BossStage.None)
            return;

        // Tested before chapter is raised below, so it means the first chapter's boss.
        if (normal && chapter == 0 && resourceInfo.referralCode.Length > 0)
            serverLogin.AddTargetReferralCode();
        progress.rewardInfo.Add(new int[Progress.Marks]);
        serverLogin.AddRewardInfo(resourceInfo.mode, ++chapter);
        if (encounter.bossStage == BossStage.Theme)
            theme++;
    }
}
