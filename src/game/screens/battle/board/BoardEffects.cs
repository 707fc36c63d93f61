namespace Stepstone.Game;

/// <summary>The short animations of a battle that belong to no skill. Each plays once where it is asked for and puts itself away.</summary>
public sealed class BoardEffects
{
    public const float HitSeconds = 0.35f;

    const float SummonSeconds = 0.9f;
    const float DeathSeconds = 1.4f;
    const float BoomSeconds = 1.6f;
    const float DiaSeconds = 1.5f;
    const float DiaRise = 60;

    static readonly Color Flash = Color.Hex(0xffe66b);
    static readonly Color Fire = Color.Hex(0xff9a3c);

    readonly Node layer;
    readonly MapPool<Clip> hitPool, summonPool, deathPool, boomPool, diaPool;
    readonly DamagePool damagePool;
    readonly Image attackUI = new Image().Sized(26, 26).Hidden();
    readonly TweenPosition attackTweenPosition = new();

    public BoardEffects(Kit kit, Node layer)
    {
        var art = kit.Art;
        this.layer = layer.Add(attackUI.With(attackTweenPosition));
        hitPool = new(() => Burst(art.sparkSprite, count: 7, size: 13, reach: new(22, 20), HitSeconds, core: 34));
        summonPool = new(() => Burst(art.puffSprite, count: 9, size: 22, reach: new(28, 14), SummonSeconds, core: 52, rise: 16));
        boomPool = new(() => Burst(art.puffSprite, count: 14, size: 64, reach: new(96, 70), BoomSeconds, core: 170, rise: 20));
        deathPool = new(() => Rising(art.ghostSprite, size: 24, rise: 40, DeathSeconds));
        diaPool = new(() => Rising(art.Icon(Icon.Dia), size: 22, DiaRise, DiaSeconds));
        damagePool = new(() => NewFloatingText(kit), layer);
    }

    /// <summary>A bobbing hand whose fingertip is its node's origin.</summary>
    public static Node Finger(ResourceManager art, float size = 20) => new("", Kit.Picture(art.fingerSprite, size).With(new TweenPosition
    {
        from = new(0, size * 0.5f), to = new(0, size * 0.8f), duration = 0.8f, curve = Curves.Pulse, loop = true, realTime = true, playOnSwitchOn = true,
    }));

    public void Hit(Vector2 point) => Play(hitPool, point, Flash);

    public void Summon(Vector2 point, Color color) => Play(summonPool, point + new Vector2(0, 12), color);

    public void Death(Vector2 point) => Play(deathPool, point + new Vector2(0, 20), Color.White);

    public void BossSummon(Vector2 point, Color color) => Play(boomPool, point, color);

    public void BossDeath(Vector2 point) => Play(boomPool, point, Fire);

    public void Dia(Vector2 point) => Play(diaPool, point, Color.White);

    public void Float(string text, DamageTextColor color, Vector2 point)
    {
        var slot = damagePool.NewItem(text, color, point);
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
        foreach (var pool in (ReadOnlySpan<MapPool<Clip>>)[hitPool, summonPool, deathPool, boomPool, diaPool])
            pool.ClearItem();
        damagePool.ClearItem();
        EndShot();
    }

    void Play(MapPool<Clip> pool, Vector2 point, Color tint)
    {
        var clip = pool.NewItem(layer, point);
        clip.Node.Tint = tint;
        clip.StartRoutine(nameof(PutAway), PutAway());

        IEnumerator<Wait> PutAway()
        {
            yield return Wait.Seconds(clip.Length);
            pool.RemoveItem(clip);
        }
    }

    static FloatingText NewFloatingText(Kit kit)
    {
        var text = new FloatingText(kit.Outlined(),
            new() { from = 1, to = 0, duration = DamagePool.Lifetime, children = true, curve = progress => MathF.Pow(progress, 6) },
            new() { duration = 2 * DamagePool.Lifetime, curve = Curves.EaseOut });
        // The pool sizes its texts for the canvas, and the board's camera magnifies them.
        text.Node.With(text.tweenAlpha).With(text.tweenPosition).Scale = new(0.5f);
        return text;
    }

    /// <summary>A core that swells and fades, and bits that fly outward from it.</summary>
    static Clip Burst(Sprite sprite, int count, float size, Vector2 reach, float seconds, float core, float rise = 0)
    {
        Node middle = Kit.Picture(sprite, core);
        Node[] bits = [.. Enumerable.Range(0, count).Select(_ => Kit.Picture(sprite, size).Node)];
        return new Clip(seconds, time =>
        {
            float progress = time / seconds, flight = Curves.EaseOut(progress);
            (middle.Scale, middle.Alpha) = (new(0.3f + 0.7f * Curves.EaseOut(flight)), Math.Clamp(3 - 4 * progress, 0, 1));
            for (int i = 0; i < count; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.Tau / count);
                bits[i].Position = new Vector2(cos, sin) * reach * flight * (i % 2 == 0 ? 1 : 0.7f) + new Vector2(0, rise * progress);
                bits[i].Scale = new(1 - Curves.EaseIn(progress));
            }
        }).Holding([middle, .. bits]);
    }

    static Clip Rising(Sprite sprite, float size, float rise, float seconds)
    {
        Node picture = Kit.Picture(sprite, size);
        var shown = Curves.Plateau(0.25f);
        return new Clip(seconds, time =>
            (picture.Position, picture.Alpha) = (new(0, rise * Curves.EaseOut(time / seconds)), shown(time / seconds))).Holding(picture);
    }
}
