/*
 * Shows a won stage in two pages, stars with gold and then experience with boxes. BattleReward
 * rolls the boxes and works out the gold, and ExperienceReward follows it, at once in an automatic
 * battle or through ResultBack otherwise. Experience is granted while the second page is filled,
 * and opening box 0 at its end commits the clear. gameState is Ready while a page plays itself.
 */
namespace Stepstone.Game;

// The two pages of a won stage. Nothing is saved before the first box opens, which saves the clear with its fatigue.
public sealed partial class GameManager
{
    /// <summary>The won stage's gold, with its missions and bonuses.</summary>
    BigNumber monsterMoney;

    public ResultScreen result { get; } = new(kit);

    /// <summary>
    /// Built anew at each read from the current stage and theme. CommitStageClear can raise both,
    /// so read it before the first box opens.
    /// </summary>
    WonStage wonStage => new(stage, theme, encounter.bossStage, resourceInfo.mode, resourceInfo.autoBattle);

    /// <summary>The first page: stars and gold.</summary>
    IEnumerator<Wait> BattleReward()
    {
        gameState = GameState.Ready;
        yield return Fade(toBlack: true);

        var lines = ResultLines();
        int achieved = lines.Count(line => line.Holds);
        clearBoxes = ClearBoxes.Roll(xmlParse, wonStage, colleagueList.Count, rewardRate, random);
        monsterMoney = wonStage.Gold(achieved, rewardRate, serverLogin.buffAbility.gold);
        if (resourceInfo.autoBattle)
            TireBy(1);

        battleScreen.battleObject.Hide();
        result.Open(theme);
        result.Stars.Show($"{StageNumber}  {languageInfo.stageName[stage]}", ChangeString(monsterMoney));
        bgmSource.Pause();
        yield return Fade(toBlack: false);
        covers.frontObject.Hide();
        purse.resourceObject.Show();

        foreach (var (star, line) in lines.Index())
        {
            result.Stars.Play(star, line);
            yield return Wait.Seconds(StarsPage.StarSeconds);
        }
        // An automatic battle turns the page itself; otherwise the button appears and play waits
        // for ResultBack.
        if (resourceInfo.autoBattle)
        {
            routines.Run(ExperienceReward());
            yield break;
        }
        result.Stars.nextObject.Show();
        gameState = GameState.Play;
    }

    /// <summary>The missions in the order of their stars: those earned before, those new, those missed.</summary>
    List<MissionLine> ResultLines()
    {
        // Lines and missions are paired by position. The unearned Clear mission is shown as "1 /
        // 1" because the stage is won but not yet saved.
        var lines = MissionLinesNow()
            .Zip(missions, (line, mission) =>
                mission is { Kind: MissionKind.Clear, Earned: false } ? line with { Progress = "1 / 1" } : line)
            .ToList();
        // Earned lines come in reverse order, then the new, then the missed, since false sorts
        // before true. With A and C earned, B new and D missed, the result is C, A, B, D.
        return [.. lines.Where(line => line.Earned).Reverse(), .. lines.Where(line => !line.Earned).OrderBy(line => !line.Holds)];
    }

    /// <summary>The second page: experience, and then the boxes.</summary>
    IEnumerator<Wait> ExperienceReward()
    {
        gameState = GameState.Ready;
        result.TurnPage();
        var top = Deployed[battleScore.TopSlot];
        result.Spoils.TopScorer.Show(resourceManager.Colleague(top.avatar, top.ColleagueKind()), NameOf(top),
            GainExperience(top));

        // Deployed colleagues sort first. Experience is granted as a row is filled, once for each:
        // the top scorer above, the others in the loop.
        var others = colleagueList.Where(colleague => colleague != top).OrderBy(colleague => !Deployed.Contains(colleague))
            .ToList();
        foreach (var (index, row) in result.Spoils.Others.Index())
        {
            row.Node.Shown = index < others.Count;
            if (others.ElementAtOrDefault(index) is { } colleague)
                row.Show(PortraitOf(colleague), NameOf(colleague), Deployed.Contains(colleague) ? GainExperience(colleague) : []);
        }
        for (int box = 0; box < ClearBoxes.Count; box++)
            ClearRewardReset(box);

        if (AnnounceNewSkills())
            yield return Wait.RealSeconds(alertLine.alertInfoTweenAlpha.duration);
        OpenClearBox(0);
    }

    StatGain[] GainExperience(ColleagueData colleague)
    {
        var gains = wonStage.Experience(battleScore, Deployed.IndexOf(colleague), rewardRate, serverLogin.buffAbility.exp);
        // The spread runs the Select at once and one time. A lazy sequence would grant the
        // experience again at each enumeration. A stat going from level 4 to 6 is reported as
        // reached 6, raised by 2.
        return [.. gains.Select((gain, stat) =>
        {
            var (level, before) = (colleague.StatLv(stat), colleague.StatProgress(stat));
            colleague.StatExp(stat, gain);
            int reached = colleague.StatLv(stat);
            return new StatGain(ChangeString(gain), reached, reached - level, before, colleague.StatProgress(stat));
        })];
    }

    bool AnnounceNewSkills()
    {
        // skillSave holds the skillType last announced. FindAll makes a separate list, so the
        // learners are still known after their skillSave has caught up.
        var learners = colleagueList.FindAll(colleague => colleague.skillSave != colleague.skillType);
        learners.ForEach(colleague => colleague.skillSave = colleague.skillType);
        if (learners.Count > 0)
            AlertInfo(languageInfo.skillAcquisition.Fill(string.Join(", ", learners.Select(NameOf))));
        return learners.Count > 0;
    }

    /// <summary>
    /// Page one leads to page two. On page two an automatic battle asks whether to end, and
    /// otherwise the player leaves only when no box is closed.
    /// </summary>
    void ResultBack()
    {
        if (result.Stars.Node.Shown)
            routines.Run(ExperienceReward());
        else if (resourceInfo.autoBattle)
            AskToEndAutoBattle();
        else if (clearBoxes.Closed.Count == 0)
            routines.Run(MoveToVillage(toVillage: false));
        else
            AlertInfo(languageInfo.rewardChoice);
    }
}
