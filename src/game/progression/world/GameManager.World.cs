/*
 * Moves the player through the map, from the world to a theme's chapters to a single stage, and on
 * to the stage's entry. The Reset methods only draw, from the shared theme, chapter, stage and
 * mode; the Choose methods set that state first and then call the Reset that fits. What is open,
 * and how many stars it holds, comes from WorldRules, read for the current mode.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const int StagesBeforeTower = 24;

    public MapManager mapManager { get; } = new(kit);

    /// <summary>
    /// Built anew on each read, so it follows a change of mode; a method with several questions
    /// keeps one in a local.
    /// </summary>
    public WorldRules worldRules => new(xmlParse, progress);

    Progress progress => resourceInfo.ProgressIn(resourceInfo.mode);
    public bool IsTowerOpen => resourceInfo.stage > StagesBeforeTower;
    string StageNumber => $"{chapter + 1} - {stage % xmlParse.mapStage + 1}";

    public void WorldReset()
    {
        HideVillage();
        mapManager.Show(mapManager.World.Node);
        mapManager.World.Show(worldRules.FurthestTheme, IsTowerOpen);
        mapManager.World.ShowModes(resourceInfo.mode, difficulty => WorldRules.IsOpen(difficulty, resourceInfo));
    }

    public void ChapterReset()
    {
        // ChapterReturn(t) is the first chapter after theme t, so theme - 1 gives this theme's
        // first chapter. Theme 0 asks with -1.
        var (rules, first) = (worldRules, xmlParse.ChapterReturn(theme - 1));
        mapManager.Show(mapManager.Chapters.Node);
        mapManager.Chapters.Header.Show(languageInfo.worldName[theme], languageInfo.difficultyName[(int)resourceInfo.mode]);
        // FurthestTheme equals the number of themes once every chapter is cleared, so the list's
        // length has to bound the arrow too.
        mapManager.Chapters.Arrows.Show(left: theme > 0,
            right: theme + 1 < xmlParse.themeList.Length && theme < rules.FurthestTheme);
        mapManager.Chapters.Show(theme, rules.FurthestChapter, Enumerable.Range(first, xmlParse.themeList[theme]).Select(number =>
            new ChapterLook(number, $"{rules.ChapterSumNumber(number)} / {rules.StarsPerChapter}",
                rules.BoxesOf(number).Contains(StarBox.Claimable))));
    }

    public void StageReset()
    {
        var (rules, panel) = (worldRules, mapManager.Stages);
        mapManager.Show(panel.Node);
        panel.Header.Show(languageInfo.chapter[chapter], languageInfo.chapterNumber.Fill(chapter + 1));
        // The arrow leads as far as the first uncleared stage, whose index is progress.stage, but
        // not past the last one.
        panel.Arrows.Show(left: stage > 0, right: stage + 1 < xmlParse.maxChapter * xmlParse.mapStage && stage < progress.stage);
        panel.ShowStage(theme, resourceManager.StagePicture(chapter, stage % xmlParse.mapStage),
            StageNumber, languageInfo.stageName[stage], rules.StarsOf(stage));
        panel.ShowChapter(rules.ChapterSumNumber(chapter), rules.StarsPerChapter, rules.BoxesOf(chapter));
        // A null gate is an open one; otherwise the button reads, say, "18 / 20" and is barred.
        var gate = rules.ClosedGate(stage);
        panel.ShowEntrance(gate is var (held, needed) ? $"{held} / {needed}" : languageInfo.enter, barred: gate is not null);
    }

    void ChooseTheme(int chosen)
    {
        theme = chosen;
        if (theme <= worldRules.FurthestTheme)
            ChapterReset();
        else
            AlertInfo(languageInfo.notOpenWorld);
    }

    void ChooseDifficulty(Difficulty difficulty)
    {
        if (!WorldRules.IsOpen(difficulty, resourceInfo))
        {
            // Normal has passed the test above, so there is an earlier difficulty to name.
            AlertInfo($"{difficulty - 1}{languageInfo.modeConditions}");
            return;
        }
        resourceInfo.mode = difficulty;
        serverLogin.AddMode();
        WorldReset();
    }

    void ChooseChapter(int chosen)
    {
        chapter = chosen;
        // Opens the furthest stage reached in the chapter. With 10 stages to a chapter and 23
        // cleared, chapter 1 opens at 19, its last, and chapter 2 at 23.
        if (chapter <= worldRules.FurthestChapter)
            ChooseStage(Math.Min(progress.stage, (chapter + 1) * xmlParse.mapStage - 1));
    }

    void ChooseStage(int chosen)
    {
        (stage, chapter) = (chosen, chosen / xmlParse.mapStage);
        // Needs the new chapter. If the themes have 3 and 4 chapters, they end before chapters 3
        // and 7, so chapter 3 counts one ended theme and lies in theme 1.
        theme = worldRules.WorldThemeCount(chapter);
        StageReset();
    }

    void EnterStage()
    {
        if (worldRules.ClosedGate(stage) is var (held, needed))
            AlertInfo(languageInfo.bossStageConditions.Fill(needed - held));
        else
            StageInfoReset();
    }

    void StageMissionReward(int box)
    {
        // Locked and claimed boxes both stop here, so a second click on a box pays nothing.
        if (worldRules.BoxOf(chapter, box) != StarBox.Claimable)
            return;
        // Marked before StageReset, which reads it to draw the box as claimed.
        progress.rewardInfo[chapter][box] = 1;
        serverLogin.AddRewardInfo(resourceInfo.mode, chapter);
        ChangeDia(WorldRules.DiaIn(box));
        StageReset();
        mapManager.Stages.ShowPayout(box);
    }

    void LeaveMap()
    {
        mapManager.worldObject.Hide();
        ShowVillage();
    }
}
