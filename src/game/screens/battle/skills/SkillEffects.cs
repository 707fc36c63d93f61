namespace Stepstone.Game;

public enum Projectile { Arrow, LongArrow, Shield, WandShot }

/// <summary>
/// The effects and projectiles of skills. Every use gets a copy of its own, which puts itself away.
/// The caller is given the wait until then, which is the same in real time at any game speed.
/// </summary>
public sealed class SkillEffects(ResourceManager art, Node layer)
{
    const float ArrowSize = 32;
    const int FirstSkillArrow = 3;

    readonly Effects effects = new(art);

    /// <summary>One pool for each look, made when that is first needed.</summary>
    readonly Dictionary<(string Family, int Number), MapPool<Node>> colleagueSkillPool = [];

    readonly Dictionary<BattleData, (MapPool<Node> Pool, Node Effect)> stunEffectObject = [];

    public Wait SkillReady(Vector2 cell) => Play(EffectPool(nameof(SkillReady), 0, effects.SkillReady), cell);

    public Wait Skill(int skillIndex, Vector2 point, SkillHit? strike = null, bool sounds = true) =>
        Play(EffectPool(nameof(Skill), skillIndex, () => effects.Skill(skillIndex)), point, strike, sounds);

    public Wait Boss(int theme, int slot, Vector2 cell, SkillHit? strike = null) => Play(BossPool(theme, slot), cell, strike);

    /// <summary>Plays a boss's effect that stays on a unit until it is released.</summary>
    public Wait Hold(BattleData unit, int theme, int slot)
    {
        Release(unit);
        var pool = BossPool(theme, slot);
        var effect = pool.NewItem(unit.battleInfo.Node, Vector2.Zero);
        stunEffectObject[unit] = (pool, effect);
        return InRealTime(effect.Get<Clip>().Length);
    }

    public void Release(BattleData unit)
    {
        if (stunEffectObject.Remove(unit, out var held))
            held.Pool.RemoveItem(held.Effect);
    }

    public Wait Fly(Projectile projectile, Vector2 from, Vector2 to)
    {
        var pool = Pool(nameof(Fly), (int)projectile, () => NewProjectile(projectile).With(new TweenPosition()));
        var shot = pool.NewItem(layer, from);
        var flight = InRealTime(Vector2.Distance(from, to) / BattleCamera.Speed);
        var tween = shot.Get<TweenPosition>();
        (shot.Rotation, tween.from, tween.to, tween.duration) = (BoardEffects.GetAngle(from, to), from, to, flight.Duration);
        tween.PlayForward();
        tween.StartRoutine(nameof(SkillEffectDestroy), SkillEffectDestroy(pool, shot, flight));
        return flight;
    }

    public void Clear()
    {
        stunEffectObject.Clear();
        foreach (var pool in colleagueSkillPool.Values)
            pool.ClearItem();
    }

    Wait Play(MapPool<Node> pool, Vector2 point, SkillHit? strike = null, bool sounds = true)
    {
        var effect = pool.NewItem(layer, point);
        var clip = effect.Get<Clip>();
        (effect.Get<SkillAttack>().Strike, effect.Get<SoundSource>().Enabled) = (strike, sounds);
        var life = InRealTime(clip.Length);
        clip.StartRoutine(nameof(SkillEffectDestroy), SkillEffectDestroy(pool, effect, life));
        return life;
    }

    static IEnumerator<Wait> SkillEffectDestroy(MapPool<Node> pool, Node effect, Wait life)
    {
        yield return life;
        effect.Find<SkillAttack>()?.Finish();
        pool.RemoveItem(effect);
    }

    /// <summary>Counted in game time all the same, so that it stands still while the battle is paused.</summary>
    Wait InRealTime(float seconds) => Wait.Seconds(seconds * layer.Host!.Time.Scale);

    Node NewProjectile(Projectile projectile) => projectile switch
    {
        Projectile.Shield => effects.ThrownShield(),
        Projectile.WandShot => effects.WandMissile(),
        _ => Kit.Picture(art.attackSprites[FirstSkillArrow + (int)projectile], ArrowSize),
    };

    MapPool<Node> BossPool(int theme, int slot) =>
        EffectPool(nameof(Boss), theme * ColleagueInfoData.Skills + slot, () => effects.BossSkill(theme, slot));

    MapPool<Node> EffectPool(string family, int number, Func<Node> make) => Pool(family, number, () =>
    {
        var effect = make();
        return effect.With(new SkillAttack(effect.Get<Clip>()));
    });

    MapPool<Node> Pool(string family, int number, Func<Node> make) =>
        colleagueSkillPool.TryGetValue((family, number), out var pool) ? pool : colleagueSkillPool[(family, number)] = new(make);
}
