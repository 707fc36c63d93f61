namespace Stepstone.Game;

/// <summary>What one difficulty's progress has opened, and the stars that it has earned.</summary>
public sealed class WorldRules(XmlParse data, Progress progress)
{
    public const int StagesPerDifficulty = 150;
    public const int StarsPerBox = 10;

    const int DiaPerBox = 200;
    const int FirstGateStars = 20;

    /// <summary>A stage counted on through the difficulties.</summary>
    public static int Depth(int stage, Difficulty difficulty) => stage + (int)difficulty * StagesPerDifficulty;

    public int StarsPerChapter => Progress.Marks * data.mapStage;
    public int FurthestChapter => progress.stage / data.mapStage;

    /// <summary>The number of themes once every chapter is cleared.</summary>
    public int FurthestTheme => WorldThemeCount(FurthestChapter);

    public static int DiaIn(int box) => DiaPerBox * (box + 1);

    /// <summary>A difficulty opens when the one before it is finished.</summary>
    public static bool IsOpen(Difficulty difficulty, ResourceInfo player) =>
        difficulty == Difficulty.Normal || player.ProgressIn(difficulty - 1).stage >= StagesPerDifficulty;

    /// <summary>The theme that a chapter lies in.</summary>
    public int WorldThemeCount(int chapter) =>
        Enumerable.Range(0, data.themeList.Length).Count(theme => data.ChapterReturn(theme) <= chapter);

    public int StarsOf(int stage) => progress.clearInfo.ElementAtOrDefault(stage)?.Count(mark => mark == 1) ?? 0;

    public int ChapterSumNumber(int chapter) => Enumerable.Range(chapter * data.mapStage, data.mapStage).Sum(StarsOf);

    public StarBox BoxOf(int chapter, int box) =>
        ChapterSumNumber(chapter) < StarsPerBox * (box + 1) ? StarBox.Locked
        : progress.rewardInfo[chapter][box] == 0 ? StarBox.Claimable
        : StarBox.Claimed;

    public StarBox[] BoxesOf(int chapter) => [.. Enumerable.Range(0, Progress.Marks).Select(box => BoxOf(chapter, box))];

    /// <summary>
    /// The stars held and needed, where too few of them bar a chapter's last stage. Earlier chapters count in both.
    /// </summary>
    public (int Held, int Needed)? ClosedGate(int stage)
    {
        var (chapter, place) = Math.DivRem(stage, data.mapStage);
        var (held, needed) = (Enumerable.Range(0, chapter + 1).Sum(ChapterSumNumber), FirstGateStars + chapter * StarsPerChapter);
        return place == data.mapStage - 1 && held < needed ? (held, needed) : null;
    }
}

public enum StarBox { Locked, Claimable, Claimed }
