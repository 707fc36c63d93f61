namespace Stepstone.Game;

/// <summary>The places in <see cref="ResourceManager.effectClip"/>. An item is a scroll, a piece, a relic or a look.</summary>
public enum Cue { Click = 0, Gold = 1, Gem = 2, Item = 3, Quake = 4 }

public sealed partial class ResourceManager
{
    public Sound vilageBgmClip => sounds.Get("Music/Village");

    public Sound storeBgmClip => sounds.Get("Music/Store");

    public Sound bossBgmClip => sounds.Get("Music/Boss");

    /// <summary>By chapter, counted through all lands.</summary>
    public Sound[] battleClip => field ??= sounds.Series("Music/Battle", 15);

    /// <summary>By <see cref="Cue"/>.</summary>
    public Sound[] effectClip => field ??= Named("Click", "Gold", "Dia", "Scroll", "Quake");

    /// <summary>A step, by theme.</summary>
    public Sound[] moveClip => field ??= sounds.Series("Step", CastLands);

    /// <summary>An arrival: 0 out of sand, 1 out of water.</summary>
    public Sound[] summonClip => field ??= Named("Summon/Sand", "Summon/Water");

    /// <summary>0 is the healing chime. The other skills' sounds are part of their effects.</summary>
    public Sound[] colleagueSkillClip => field ??= Named("Skill/Heal");

    /// <summary>0 and 1 are theme 0's strike and marked area, 2 and 3 theme 1's; 4 to 6 serve both in themes 2 to 4.</summary>
    public Sound[] bossSkillClip => field ??= sounds.Series("BossSkill", 7);

    /// <summary>By colleague kind.</summary>
    public Sound[] colleagueDeathClip => field ??= sounds.Series("ColleagueDeath", CastKinds);

    /// <summary>By monster number, counted through all lands. A land's tougher half has the deeper voice.</summary>
    public Sound[] monsterDeathClip => field ??= [.. sounds.Series("MonsterDeath", 2 * CastLands)
        .SelectMany(voice => Enumerable.Repeat(voice, CastMonstersPerLand / 2))];

    /// <summary>At 2 x theme for the middle boss, and one further for the theme boss.</summary>
    public Sound[] bossDeathClip => field ??= sounds.Series("BossDeath", 2 * CastLands);

    /// <summary>0 the normal box and 1 the luxury box, which both burst open after 2.4 seconds; 2 a card dealt.</summary>
    public Sound[] storePiecesEffectClip => field ??= Named("Box/Normal", "Box/Luxury", "Box/Card");

    /// <summary>From the effects slider to <see cref="Mixer.EffectsVolume"/>; silent at 0.</summary>
    public Curve soundVolumeCurve { get; } = Curves.Smooth;

    Sound[] Named(params string[] names) => [.. names.Select(sounds.Get)];
}
