namespace Stepstone.Game;

// Every picture here is square unless it says otherwise.
public sealed partial class ResourceManager
{
    const int ItemRatings = (int)Rating.Legend + 1;
    const int ItemSlots = 3;
    const int ItemScrollKinds = 12;

    /// <summary>By colleague kind, then at 3 x rating + slot; the slots are weapon, armour and charm.</summary>
    public Sprite[][] equipmentAtlas => field ??= Atlas("Equipment", CastKinds, ItemRatings * ItemSlots);

    /// <summary>By <see cref="ScrollType"/>, then at 3 x tier + the equipment or skill slot.</summary>
    public Sprite[][] scrollAtlas => field ??= Atlas("Scroll", Enum.GetValues<ScrollType>().Length, ItemScrollKinds);

    /// <summary>By time type (morning, evening, always), then by rating.</summary>
    public Sprite[][] relicsAtlas => field ??= Atlas("Relic", Enum.GetValues<RelicsTime>().Length, ItemRatings);

    /// <summary>By colleague kind, then by skill slot.</summary>
    public Sprite[][] skillIconAtlas => field ??= Atlas("Skill", CastKinds, ColleagueInfoData.Skills);

    /// <summary>A locked skill, by slot - 1: a padlock with the level that opens it.</summary>
    public Sprite[] skillLvSprites => field ??= pictures.Series("Item/SkillLock", ColleagueInfoData.Skills - 1);

    /// <summary>The tickets for the normal and the luxury piece box.</summary>
    public Sprite[] attendanceBoxSprites => field ??= pictures.Series("Item/Ticket", 2);

    /// <summary>The normal and the luxury piece box, closed: in the store, and as the badge of a free one.</summary>
    public Sprite[] alertBoxSprites => field ??= pictures.Series("Item/Box", 2);

    /// <summary>The same boxes open, in the same frame.</summary>
    public Sprite[] openBoxSprites => field ??= pictures.Series("Item/OpenBox", 2);

    /// <summary>The store's gold packs, smallest first.</summary>
    public Sprite[] goldPackSprites => field ??= pictures.Series("Item/GoldPack", Offers.GoldPacks.Count);

    /// <summary>The dashed frame of an empty place for a colleague, a skill, a scroll or a relic.</summary>
    public Sprite boxSprite => pictures.Get("Item/EmptyPlace");

    /// <summary>The badges of the ranking tiers, best first.</summary>
    public Sprite[] tierSprites => field ??= pictures.Series("Tier", Tiers.Count);

    /// <summary>Text on a panel.</summary>
    public Color normalColor => Palette.Ink;

    /// <summary>The tint of what is locked.</summary>
    public Color grayColor => Palette.Locked.Face;

    /// <summary>The plate of a ranking row: another player's, then the player's own.</summary>
    public Tone[] rankBarTones { get; } = [Palette.Card, Palette.Highlight];

    /// <summary>The plate of a chat line, by its style: plain, then highlighted.</summary>
    public Tone[] chatBarTones { get; } = [Palette.Card, Palette.Highlight];

    /// <summary>
    /// Where the formation window shows a slot, at slot + 5 x formation: a wedge, a wall and a cross that face right.
    /// In canvas units from the middle of a field of 560 x 320.
    /// </summary>
    public Vector2[] colleagueDeploymentVector { get; } =
    [
        new(180, 0), new(0, 55), new(0, -55), new(-180, 105), new(-180, -105),
        new(110, 0), new(110, 110), new(110, -110), new(-110, 55), new(-110, -55),
        new(180, 0), new(0, 110), new(0, 0), new(0, -110), new(-180, 0),
    ];

    public Sprite Relic(RelicsInfoData relic) => relicsAtlas[(int)ResourceInfo.RelicsType(relic.type)][(int)relic.rating];

    public Sprite SkillIcon(int kind, int slot) => skillIconAtlas[kind][slot];

    /// <summary>The crest of a difficulty that is open.</summary>
    public Sprite ModeIcon(Difficulty difficulty) => pictures.Get($"Item/Difficulty/{difficulty}");

    Sprite[][] Atlas(string family, int rows, int count) =>
        [.. Enumerable.Range(0, rows).Select(row => pictures.Series($"{family}/{row}", count))];
}
