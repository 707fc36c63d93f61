namespace Stepstone.Game;

/// <summary>
/// The short animations of a battle that belong to no skill. Each plays once where it is asked for and puts itself away.
/// </summary>
public sealed class BoardEffects
{
    public const float HitSeconds = 0.3f;

    const float SummonLift = 30;
    const float DiaSeconds = 1.5f;
    const float DiaRise = 60;

    readonly Node layer;
    readonly MapPool<Node> hitPool, summonPool, deathPool, bossSummonPool, bossFlashPool, bossDeathPool, diaPool;
    readonly DamagePool damagePool;
    readonly Image attackUI = new Image().Sized(32, 32).Hidden();
    readonly TweenPosition attackTweenPosition = new();

    public BoardEffects(Kit kit, Node layer)
    {
        var effects = new Effects(kit.Art);
        this.layer = layer.Add(attackUI.With(attackTweenPosition));
        (hitPool, summonPool, deathPool) = (new(effects.Hit), new(effects.Summon), new(effects.Death));
        (bossSummonPool, bossFlashPool, bossDeathPool) =
            (new(effects.BossSummon), new(effects.BossSummonFlash), new(effects.BossBoomEffect));
        diaPool = new(() => RisingDia(kit));
        damagePool = new(() => NewFloatingText(kit), layer);
    }

    /// <summary>A bobbing hand whose fingertip is its node's origin.</summary>
    public static Node Finger(ResourceManager art, float size = 20)
    {
        var bob = new TweenPosition
        {
            from = new(0, size * 0.5f),
            to = new(0, size * 0.8f),
            duration = 0.8f,
            curve = Curves.Pulse,
            loop = true,
            realTime = true,
            playOnSwitchOn = true,
        };
        return new("", Kit.Picture(art.fingerSprite, size).With(bob));
    }

    public void Hit(Vector2 body) => Play(hitPool, body);

    public void Summon(Vector2 cell, Color color) => Play(summonPool, cell + new Vector2(0, SummonLift)).Tint = color;

    public void Death(Vector2 cell) => Play(deathPool, cell);

    public void BossSummon(Vector2 cell) => Play(bossSummonPool, cell);

    public void BossFlash(Vector2 body) => Play(bossFlashPool, body);

    public void BossDeath(Vector2 body) => Play(bossDeathPool, body);

    public void Dia(Vector2 cell) => Play(diaPool, cell);

    public void Float(string text, DamageTextColor color, Vector2 point)
    {
        // Over a unit at the top of the view, the text rises from lower down so as to stay on the screen.
        var camera = layer.Host!.BoardCamera;
        float top = camera.Position.Y + Host.CanvasSize.Y / 2 / camera.Magnification;
        var slot = damagePool.NewItem(text, color, point with { Y = Math.Min(point.Y, top - DamagePool.Headroom) });
        slot.Node.BringToFront();
        slot.tweenAlpha.PlayForward();
        layer.Host!.Routines.Run(DamagePool.DamageRemovePool(slot));
    }

    /// <summary>Flies an upward picture from one point to another.</summary>
    public void Shoot(Sprite shot, Vector2 from, Vector2 to, float seconds)
    {
        attackUI.Sprite = shot;
        attackUI.Node.Rotation = GetAngle(from, to);
        attackUI.Node.Show();
        (attackTweenPosition.from, attackTweenPosition.to, attackTweenPosition.duration) = (from, to, seconds);
        attackTweenPosition.PlayForward();
    }

    public void EndShot() => attackUI.Node.Hide();

    /// <summary>The degrees by which an upward picture is turned to point from one place to another.</summary>
    public static float GetAngle(Vector2 from, Vector2 to) => -float.RadiansToDegrees(MathF.Atan2(to.X - from.X, to.Y - from.Y));

    public void Clear()
    {
        foreach (var pool in new[] { hitPool, summonPool, deathPool, bossSummonPool, bossFlashPool, bossDeathPool, diaPool })
            pool.ClearItem();
        damagePool.ClearItem();
        EndShot();
    }

    Node Play(MapPool<Node> pool, Vector2 point)
    {
        var effect = pool.NewItem(layer, point);
        var clip = effect.Get<Clip>();
        clip.StartRoutine(nameof(PutAway), PutAway());
        return effect;

        IEnumerator<Wait> PutAway()
        {
            yield return Wait.Seconds(clip.Length);
            pool.RemoveItem(effect);
        }
    }

    static FloatingText NewFloatingText(Kit kit)
    {
        var text = new FloatingText(kit.Outlined(),
            new() { from = 1, to = 0, duration = DamagePool.Lifetime, children = true, curve = age => MathF.Pow(age, 6) },
            new() { duration = 2 * DamagePool.Lifetime, curve = Curves.EaseOut });
        // The pool sizes its texts for the canvas, and the board's camera magnifies them.
        text.Node.With(text.tweenAlpha).With(text.tweenPosition).Scale = new(0.5f);
        return text;
    }

    static Node RisingDia(Kit kit)
    {
        Node dia = kit.Icon(Icon.Dia, size: 22);
        var shown = Curves.Plateau(0.2f);
        return new Clip(DiaSeconds, time =>
            (dia.Position, dia.Alpha) = (new(0, DiaRise * Curves.EaseOut(time / DiaSeconds)), shown(time / DiaSeconds)))
                .Holding(dia);
    }
}
