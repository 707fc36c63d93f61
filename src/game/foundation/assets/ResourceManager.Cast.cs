namespace Stepstone.Game;

// Every unit picture is 160 x 176, faces right, has its feet at (80, 170) from the upper left, and has no ground shadow.
// Portraits and icons are square.
public sealed partial class ResourceManager
{
    const int CastKinds = 5;
    const int CastBoughtLooks = 2;
    const int CastLands = 5;
    const int CastMonstersPerLand = 10;
    const int CastEyePhases = 2;
    const int CastWandFrames = 6;

    /// <summary>Portraits in the base look, by colleague kind.</summary>
    public Sprite[] colleagueIconSprites => field ??= pictures.Series("Portrait/0", CastKinds);

    /// <summary>Portraits in the bought looks, at kind + 5 x (avatar - 1).</summary>
    public Sprite[] colleagueAvatarIconSprites => field ??= BoughtLooks("Portrait");

    /// <summary>The store's square pictures of the bought looks, at kind + 5 x (avatar - 1).</summary>
    public Sprite[] avatarStoreAtlas => field ??= BoughtLooks("AvatarStore");

    /// <summary>The portrait of an empty place in a party.</summary>
    public Sprite colleagueBlankSprite => pictures.Get("Portrait/Blank");

    /// <summary>The conjurer's standing wand in a unit's frame, at 2 x avatar + frame.</summary>
    public Sprite[] wandSkillSprites => field ??= pictures.Series("StandingWand", CastWandFrames);

    /// <summary>By theme, then by the monster's row within the theme.</summary>
    public Sprite[][] monsterSprites => field ??= ByLand("Monster", CastMonstersPerLand);

    public Sprite[][] monsterAttackSprites => field ??= ByLand("MonsterAttack", CastMonstersPerLand);

    /// <summary>By row of the gold monsters' table.</summary>
    public Sprite[] towerOfGoldSprites => field ??= [pictures.Get("Monster/Gold")];

    public Sprite[] towerOfGoldAttackSprites => field ??= [pictures.Get("MonsterAttack/Gold")];

    public Sprite[] towerOfGoldIconSprites => field ??= [pictures.Get("MonsterIcon/Gold")];

    /// <summary>By theme.</summary>
    public Sprite[] bossSprites => field ??= pictures.Series("Boss", CastLands);

    public Sprite[] bossAttackSprites => field ??= pictures.Series("BossAttack", CastLands);

    /// <summary>By theme - 1: the first land has no middle boss.</summary>
    public Sprite[] middleBossSprites => field ??= pictures.Series("MiddleBoss", CastLands - 1);

    public Sprite[] middleBossAttackSprites => field ??= pictures.Series("MiddleBossAttack", CastLands - 1);

    /// <summary>By theme, then by boss phase - 1. Laid over the boss's picture, in the same frame.</summary>
    public Sprite[][] bossEyeSprites => field ??= ByLand("BossEye", CastEyePhases);

    public Sprite[][] bossEyeAttackSprites => field ??= ByLand("BossEyeAttack", CastEyePhases);

    /// <summary>A colleague standing; avatar 0 is the base look, 1 and 2 are the bought ones.</summary>
    public Sprite Colleague(int avatar, int kind) => pictures.Get($"Colleague/{avatar}/{kind}");

    public Sprite ColleagueAttack(int avatar, int kind) => pictures.Get($"ColleagueAttack/{avatar}/{kind}");

    /// <summary>The icon of a monster's row within its theme; -1 is the middle boss and -2 the theme boss.</summary>
    public Sprite ThemeIcon(int theme, int monster) =>
        pictures.Get(FormattableString.Invariant($"MonsterIcon/{theme}/{monster}"));

    Sprite[] BoughtLooks(string family) =>
        [.. Enumerable.Range(1, CastBoughtLooks).SelectMany(avatar => pictures.Series($"{family}/{avatar}", CastKinds))];

    Sprite[][] ByLand(string family, int count) =>
        [.. Enumerable.Range(0, CastLands).Select(theme => pictures.Series($"{family}/{theme}", count))];
}
