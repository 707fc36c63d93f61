namespace Stepstone.Game;

/// <summary>What a cell of the map holds. Units are never in the map.</summary>
public static class CellCode
{
    public const string Free = "";

    /// <summary>Outside its row, or under a wand.</summary>
    public const string Blocked = "-";

    /// <summary>The first or last cell of a row: monsters walk there, colleagues do not.</summary>
    public const string RowEnd = "mo";

    public const string LinesPass = "-1-";
    public const string PaysDia = "-2-";
    public const string Hurts = "-3-";
    public const string Stuns = "-4-";

    /// <summary>Obstacle kinds from this one on spread a debuff; those below differ by theme.</summary>
    public const int FirstDebuffKind = 4;
    public const int DebuffCount = 6;

    const string Solid = "ob0";
    const string Low = "ob1";

    static readonly string[][] ThemeObstacles =
    [
        ["ob1-", "ob0-1-", "ob1-", "ob0-2-"],
        ["ob0-", "ob0-1-", "ob1-1-", "ob0-2-"],
        ["ob1-2-", "ob0-", "ob1-1-", "ob0-2-"],
        ["ob0-3-", "ob1-", "ob0-", "ob0-2-"],
        ["ob1-2-", "ob1-1-", "ob0-", "ob0-1-4-"],
    ];

    static readonly string[] DebuffObstacles = ["ob0-5-", "ob0-6-", "ob0-7-", "ob0-8-", "ob0-9-", "ob0-10-"];

    public static string ObstaclesType(int theme, int kind) => DebuffOf(kind) is { } debuff
        ? DebuffObstacles[(int)debuff]
        : ThemeObstacles.ElementAtOrDefault(theme)?.ElementAtOrDefault(kind) ?? Free;

    public static ObstacleDebuff? DebuffOf(int obstacleKind) =>
        obstacleKind - FirstDebuffKind is >= 0 and < DebuffCount and var debuff ? (ObstacleDebuff)debuff : null;

    public static int KindOf(ObstacleDebuff debuff) => (int)debuff + FirstDebuffKind;

    public static bool IsSolid(string code) => code.Contains(Solid);

    /// <summary>Whether a colleague may stand there.</summary>
    public static bool IsGround(string code) => code == Free || code.Contains(Low);

    /// <summary>Whether a monster may stand there, an attack line passes and a debuff zone reaches it.</summary>
    public static bool IsOpen(string code) => code == RowEnd || IsGround(code);

    /// <summary>Whether the lines that the player aims by hand pass.</summary>
    public static bool CanBeAimedOver(string code) => IsOpen(code) || code.Contains(LinesPass);

    public static string WithoutDia(string code) => code.Replace(PaysDia, "-");
}
