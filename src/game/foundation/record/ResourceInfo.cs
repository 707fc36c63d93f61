namespace Stepstone.Game;

public enum Difficulty { Normal = 0, Hard = 1, Hell = 2 }

public enum ScrollType { Equipment = 0, Skill = 1 }

/// <summary>The weekly rankings. Their names are also their nodes in the database.</summary>
public enum RankType { Score, AttackNumber, SkillNumber, MoveNumber, MonsterKillNumber, TowerOfInfiniteMax, TowerOfInfiniteMin }

/// <summary>How far the player has come in one difficulty.</summary>
public sealed class Progress
{
    /// <summary>Missions a stage, and star boxes a chapter.</summary>
    public const int Marks = 3;

    /// <summary>The number of stages cleared, which is also the index of the next.</summary>
    public int stage { get; set; }

    /// <summary>For each stage reached, 1 for each mission ever achieved.</summary>
    public List<int[]> clearInfo { get; set; } = [new int[Marks]];

    /// <summary>For each chapter reached, the state of each star box.</summary>
    public List<int[]> rewardInfo { get; set; } = [new int[Marks]];
}

/// <summary>
/// Everything that the player owns. Whoever changes a value saves it at once through <see cref="ServerLogin"/>.
/// </summary>
public sealed partial class ResourceInfo
{
    public const int FirstScore = 1200;
    public const int FirstRelicsLimit = 20;
    public const int NoBracket = -1;
    public const int TrialModes = 3;

    /// <summary>Whether this holds a player: a new account's defaults or a loaded record.</summary>
    public bool state { get; set; }

    public string userName { get; set; } = "";
    public int icon { get; set; }
    public int dia { get; set; }
    public int topaz { get; set; }
    public BigNumber money { get; set; }
    public int normalBox { get; set; }
    public int luxuryBox { get; set; }

    /// <summary>Fatigue, from 0 to <see cref="Fatigue.Max"/>.</summary>
    public int stamina { get; set; }

    public Difficulty mode { get; set; }

    /// <summary>By <see cref="Difficulty"/>.</summary>
    public Progress[] progress { get; private set; } = [new(), new(), new()];

    public int stage => ProgressIn(Difficulty.Normal).stage;
    public int hardStage => ProgressIn(Difficulty.Hard).stage;
    public int hellStage => ProgressIn(Difficulty.Hell).stage;

    /// <summary>The stage progress of the current difficulty.</summary>
    public int nowStage => ProgressIn(mode).stage;

    public int towerOfInfiniteMax { get; set; }

    /// <summary>The deepest basement floor reached: 0 or negative.</summary>
    public int towerOfInfiniteMin { get; set; }

    /// <summary>Not 0 once today's entry to the trial space is used.</summary>
    public int trialSpaceClear { get; set; }

    /// <summary>By trial mode, then colleague kind: 1 once that challenge was won.</summary>
    public List<int[]> trialSpaceSave { get; set; } = [];

    /// <summary>The duel rating.</summary>
    public int score { get; set; }

    /// <summary>The duel bracket.</summary>
    public int cartel { get; set; }

    // This week's counts.
    public int attackNumber { get; set; }
    public int skillNumber { get; set; }
    public int moveNumber { get; set; }
    public int monsterKillNumber { get; set; }

    /// <summary>By <see cref="RankType"/>: not 0 once this week's reward is taken.</summary>
    public int[] rankReward { get; set; } = [];

    /// <summary>In the order acquired; "a colleague's index" is its place here.</summary>
    public List<ColleagueInfoData> colleagueInfo { get; set; } = [];

    public List<BigNumber> colleagueBestDamage { get; set; } = [];
    public int deploymentType { get; set; }

    /// <summary>The formation slots in use, in no particular order.</summary>
    public List<int> colleagueDeployment { get; set; } = [];

    /// <summary>The index of the colleague in each of those slots.</summary>
    public List<int> colleagueDeploymentKind { get; set; } = [];

    /// <summary>By colleague kind, then item: the level itself, 0 while the item is not owned.</summary>
    public List<int[]> equipmentLvInfo { get; set; } = [];

    public List<int[]> equipmentPiecesInfo { get; set; } = [];

    /// <summary>By grade, then kind.</summary>
    public List<int[]> equipmentScrollInfo { get; set; } = [];

    public List<int[]> skillScrollInfo { get; set; } = [];
    public List<RelicsInfoData> relicsInfo { get; set; } = [];

    /// <summary>Places in <see cref="relicsInfo"/>.</summary>
    public List<int> equipRelicsList { get; set; } = [];

    public int relicsLimit { get; set; }

    /// <summary>The day key of the last daily reset.</summary>
    public string currentDay { get; set; } = "";

    public DateInfo dateInfo { get; set; } = new();

    /// <summary>The <see cref="QuestState"/> of each quest.</summary>
    public int[] questClear { get; set; } = [];

    public int[] questCount { get; set; } = [];
    public List<GiftReward> giftReward { get; set; } = [];

    // When the free normal draw, the free luxury draw and the gold break come round again, in server time.
    public DateTime buyTime0 { get; set; }
    public DateTime buyTime1 { get; set; }
    public DateTime moneyTime { get; set; }

    /// <summary>The id of the player whose invitation this one followed.</summary>
    public string referralCode { get; set; } = "";

    /// <summary>How many of this player's own invitations have been rewarded.</summary>
    public int referralNumber { get; set; }

    // The last three hold for the run and are not saved.
    public bool autoBattle { get; set; }

    /// <summary>The floor of the current or next tower battle.</summary>
    public int towerNumber { get; set; }

    public BootGate sceneLoad { get; set; }

    public Progress ProgressIn(Difficulty difficulty) => progress[(int)difficulty];

    public List<int[]> ScrollsOf(ScrollType type) => type == ScrollType.Equipment ? equipmentScrollInfo : skillScrollInfo;

    /// <summary>The scrolls held of a flat kind: grade x kinds in a grade + kind.</summary>
    public int Scrolls(ScrollType type, int kind)
    {
        var (grade, column) = Math.DivRem(kind, ScrollsOf(type)[0].Length);
        return ScrollsOf(type)[grade][column];
    }

    public ColleagueInfoData AddColleagueInfoData(int kind, int length)
    {
        colleagueInfo.Add(new(kind, length));
        return colleagueInfo[^1];
    }
}

/// <summary>Holds the boot scene until the sign-in has settled.</summary>
public enum BootGate { Waiting = 0, Settled = 1, Open = -1 }
