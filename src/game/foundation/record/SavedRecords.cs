using System.Text.Json.Serialization;

namespace Stepstone.Game;

// These are stored as JSON under their members' names, in this order.

/// <summary>An owned colleague. Every level here is the level minus one.</summary>
public sealed class ColleagueInfoData(int colleagueKind, int equipmentNumber)
{
    public const int Stats = 3;
    public const int Skills = 3;
    public const int Reservations = 5;
    public const int NoReservation = -1;

    public int colleagueKind { get; } = colleagueKind;

    /// <summary>The look worn; 0 is the colleague's own.</summary>
    public int avatar { get; set; }

    /// <summary>Damage, shield and maximum HP.</summary>
    public int[] statLv { get; init; } = new int[Stats];

    public int[] skillLv { get; init; } = new int[Skills];
    public int[] equipmentLv { get; init; } = new int[equipmentNumber];
    public int[] skillReservation { get; init; } = [.. Enumerable.Repeat(NoReservation, Reservations)];
    public List<int> avatarList { get; init; } = [];

    /// <summary>Stored beside the JSON, as big-number texts.</summary>
    [JsonIgnore]
    public BigNumber[] statExp { get; init; } = new BigNumber[Stats];

    /// <summary>The mean of the three stat levels, as they are shown.</summary>
    public int Level() => statLv.Sum(level => level + 1) / statLv.Length;
}

/// <summary>An owned relic. It has as many sockets as its rating's code.</summary>
public sealed class RelicsInfoData(string type, string effect, Rating rating)
{
    /// <summary>True once the relic is unsealed and its sockets are rolled.</summary>
    public bool unsealing { get; set; }

    public bool equip { get; set; }

    /// <summary>True once the player has seen the relic.</summary>
    public bool newCheck { get; set; }

    public Rating rating { get; } = rating;
    public int effectAbility { get; set; }
    public int[] socketAbility { get; init; } = new int[(int)rating];

    /// <summary>The name of a <see cref="RelicsTime"/>.</summary>
    public string type { get; } = type;

    /// <summary>The name of a <see cref="RelicsEffect"/>.</summary>
    public string effect { get; } = effect;

    public string[] socket { get; init; } = [.. Enumerable.Repeat("", (int)rating)];
}

/// <summary>The attendance week.</summary>
public sealed class DateInfo
{
    public const int Days = 7;

    /// <summary>Sunday first; 1 once that day's reward is claimed.</summary>
    public int[] attendance { get; set; } = new int[Days];

    /// <summary>Part of the stored form, and never set.</summary>
    public string day => "";

    /// <summary>The day key of the Sunday that the marks belong to.</summary>
    public string week { get; set; } = "";
}

/// <summary>A gift mail.</summary>
/// <param name="key">The name of a <see cref="GiftKind"/>.</param>
/// <param name="value">The amount as text.</param>
public sealed record GiftReward(string name, string contents, string key, string value);

public enum GiftKind { Money, Dia, Topaz, NormalBox, LuxuryBox }
