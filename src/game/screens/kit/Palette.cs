namespace Stepstone.Game;

/// <summary>The two colours of a slab: its face and the darker lip beneath.</summary>
public readonly record struct Tone(Color Face, Color Lip)
{
    public Tone(uint face, uint lip) : this(Color.Hex(face), Color.Hex(lip)) { }
}

public static class Palette
{
    /// <summary>The plum of every outline, and of text on parchment.</summary>
    public static Color Ink => Color.Hex(0x2b1d33);

    /// <summary>Text of the second rank on parchment.</summary>
    public static Color Faded => Color.Hex(0x8a5a32);

    /// <summary>Text on parchment that tells of an improvement.</summary>
    public static Color Gain => Color.Hex(0x257a2e);

    /// <summary>What lies over a screen while a window is open.</summary>
    public static Color Scrim => Ink.WithAlpha(0.62f);

    /// <summary>The bed of a gauge or a counter.</summary>
    public static Color Groove => Color.Hex(0x4a3659);

    public static Tone Panel => new(0xfbeccb, 0xd9b57f);

    /// <summary>A sunken area of a panel.</summary>
    public static Tone Well => new(0xefd9a9, 0xd9b57f);

    /// <summary>A row or a card that lies on a panel.</summary>
    public static Tone Card => new(0xfffaee, 0xe6cb9b);

    /// <summary>A row that stands out from the others.</summary>
    public static Tone Highlight => new(0xffe596, 0xe3b74a);

    public static Tone Main => new(0xffc93c, 0xcf8f1f);
    public static Tone Neutral => new(0x6b5a8e, 0x46385f);
    public static Tone Danger => new(0xff6b57, 0xc2402f);
    public static Tone Move => new(0x3fa9ff, 0x2572bd);
    public static Tone Skill => new(0x9b6fe0, 0x6a44ab);
    public static Tone Health => new(0x5fd35f, 0x3a9a42);
    public static Tone Locked => new(0x9a93a6, 0x6d6679);

    /// <summary>The text of a price on parchment.</summary>
    public static Color Price(bool affordable) => affordable ? Ink : Danger.Lip;

    public static Tone Of(Rating rating) => rating switch
    {
        Rating.Common => new(0xc9c4d1, 0x9a93a6),
        Rating.UnCommon => new(0x8fdf82, 0x4faa4c),
        Rating.Rare => new(0x7cc4ff, 0x3a8bd8),
        Rating.Uniq => new(0xbd97f5, 0x8458cc),
        _ => new(0xffb257, 0xdd7a1e),
    };
}
