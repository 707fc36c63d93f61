namespace Stepstone.Game;

/// <summary>A floor of the tower. Numbers from 0 go up; the basement starts at -10 and goes down.</summary>
public readonly record struct TowerFloor(int towerNumber)
{
    public const int FirstBasement = -10;
    public const int GroupSize = 5;

    const int GoldMonsters = 5;
    const int FewestDraws = 3;
    const int MostDraws = 6;

    public bool IsBasement => towerNumber < 0;

    /// <summary>How many floors lie between this one and the ground.</summary>
    public int Index => IsBasement ? Math.Abs(towerNumber - FirstBasement) : towerNumber;

    public string Caption => CaptionOf(Index + 1);

    /// <summary>Where a run that is to beat the player's record in the basement begins.</summary>
    public static int BasementRecord(ResourceInfo player) => player.towerOfInfiniteMin + FirstBasement;

    /// <summary>Names a floor on this one's side of the ground, counted from 1.</summary>
    public string CaptionOf(int number) => IsBasement ? $"B{number}" : $"{number}F";

    /// <summary>The floor that many further from the ground.</summary>
    public TowerFloor Further(int floors) => new(towerNumber + (IsBasement ? -floors : floors));

    /// <summary>
    /// The floor's enemies, which are the same every time; <paramref name="random"/> is left seeded.
    /// Within a group each floor's draws go on until they outweigh the floor below.
    /// </summary>
    public List<int> Enemies(XmlParse data, RandomSource random)
    {
        if (IsBasement)
            return [.. Enumerable.Repeat(0, GoldMonsters)];
        var (group, lastFloor) = Math.DivRem(Index, GroupSize);
        int themes = Math.Min(Tier(group), data.themeMonsterNumber.Length);
        var kinds = new List<int>();
        for (int floor = 0, budgetBelow = 0; floor <= lastFloor; floor++)
        {
            random.Seed(group + floor);
            kinds.Clear();
            int budget = 0, draws = random.Range(FewestDraws, MostDraws + 1);
            while (kinds.Count < draws || budget <= budgetBelow)
            {
                int theme = random.Range(0, themes);
                int row = NumberReturn(floor, data.themeMonsterNumber[theme], random);
                kinds.Add(data.FirstMonsterOf(theme) + row);
                budget += 1 << row;
            }
            budgetBelow = budget;
        }
        return kinds;
    }

    /// <summary>How many themes a group draws from: one more after 1, 2, 3, ... further groups.</summary>
    static int Tier(int group)
    {
        int tier = 1;
        while ((tier + 1) * tier / 2 <= group)
            tier++;
        return tier;
    }

    /// <summary>One of the two strongest rows that a floor of a group has reached.</summary>
    static int NumberReturn(int floor, int rows, RandomSource random)
    {
        int top = Math.Min(rows, (int)((float)floor / GroupSize * rows) + 1);
        return random.Range(Math.Max(0, top - 2), top);
    }
}
