/*
 * Shows one unit's figures in a card at the top left that slides in from above and out again.
 * Callers fill the exposed labels and gauges themselves, while the panel keeps its debuff icons,
 * share pill and motion. SlideIn and SlideOut may be called repeatedly: Node.Shown and
 * characterInfoMove together tell whether the card is in, leaving or away, and a call that would
 * change nothing is ignored.
 */
namespace Stepstone.Game;

/// <summary>The figures of one unit: the one whose turn it is, or the one that the player has asked about.</summary>
public sealed class UnitPanel : Component
{
    const float Width = 400;

    static readonly Vector2 Rest = new(Kit.Margin, -Kit.Margin);
    static readonly Vector2 Away = Rest + new Vector2(0, 240);

    readonly TweenPosition characterInfoTweenPosition = new() { duration = 0.25f, curve = Curves.EaseOut };
    readonly Node[] debuffIcons;
    readonly Label pointText;
    readonly Node pointPill;
    /// <summary>
    /// Set when the card starts to leave. It stays set after the card is hidden, until SlideIn
    /// clears it.
    /// </summary>
    bool characterInfoMove;

    public UnitPanel(Kit kit)
    {
        (NameText, LvText) = (kit.Text(align: Align.Start), kit.Note());
        (DamageText, ShieldText, pointText) =
            (kit.Text(size: Kit.SmallText), kit.Text(size: Kit.SmallText), kit.Outlined(size: Kit.SmallText));
        (HpGauge, MpGauge) = (new Gauge(kit, Palette.Health, 26), new Gauge(kit, Palette.Move, 22));
        pointPill = Kit.Pill(pointText).Padded(12, 4);
        Portrait = new ItemCard(kit, 96);
        TopScorerMark = kit.Icon(Icon.Star, 36).Docked(Anchors.TopLeft, -10, 10);
        // Icon 0 stands for the cell kind FirstDebuffKind, and the rest follow in order;
        // ShowDebuffs relies on this.
        debuffIcons = [.. Enumerable.Range(CellCode.FirstDebuffKind, CellCode.DebuffCount).Select(NewDebuffIcon)];
        var figures = Kit.Column(3,
            Kit.Row(8, NameText.Growing(), LvText),
            Kit.Row(4, kit.Icon(Icon.Hp, 24), HpGauge.Growing()),
            Kit.Row(4, kit.Icon(Icon.Mp, 24), MpGauge.Growing()),
            Kit.Row(4, kit.Icon(Icon.Damage, 24), DamageText, new Node().Wide(8), kit.Icon(Icon.Shield, 24), ShieldText)
                .Justified(Align.Start));
        var slab = Kit.Row(12, Portrait.Holding(TopScorerMark), figures.Growing()).Padded(14, 14).Wide(Width)
            .With(Kit.Slab(Palette.Panel));
        slab.Lift = 3;
        // The panel and its tween sit on the outer column, so Node covers the slab and the row
        // under it, and both slide and hide together.
        Kit.Column(4, slab, Kit.Row(4, [pointPill, Kit.Spacer(), .. debuffIcons]).Padded(8, 0).Aligned(Align.Start))
            .With(this).With(characterInfoTweenPosition).Docked(Anchors.TopLeft, Rest.X, Rest.Y).Hidden();

        // The command carries the cell kind, not the icon's place in the array.
        Node NewDebuffIcon(int kind) =>
            kit.Button(Command.Of(Command.Debuff, kind), Palette.Danger, Kit.Picture(kit.Art.Obstacle(theme: 0, kind), 44))
                .Sized(56, 60);
    }

    public ItemCard Portrait { get; }
    public Label NameText { get; }
    public Label LvText { get; }
    public Label DamageText { get; }
    public Label ShieldText { get; }
    public Gauge HpGauge { get; }
    public Gauge MpGauge { get; }
    public Node TopScorerMark { get; }

    /// <summary>The unit's share of the party's deeds; the empty text hides it.</summary>
    public string Share
    {
        set => (pointText.Text, pointPill.Shown) = (value, value.Length > 0);
    }

    /// <summary>Whether the pointer is on one of its debuff icons.</summary>
    public bool IsHovered => Host.Input.Hovered is Component control && control.Node.IsWithin(Node);

    public void ShowDebuffs(List<ObstacleDebuff> debuffs)
    {
        // The place in the array is cast straight to ObstacleDebuff, so that enum must count from
        // 0 in the same order as the debuff cell kinds.
        foreach (var (debuff, icon) in debuffIcons.Index())
            icon.Shown = debuffs.Contains((ObstacleDebuff)debuff);
    }

    public void SlideIn()
    {
        // Already in or on its way in, so the slide is not restarted.
        if (Node.Shown && !characterInfoMove)
            return;
        // A card called back while leaving still has its timer running, which would hide it again.
        StopRoutine(nameof(CharacterInfoTimer));
        (characterInfoMove, Node.Shown) = (false, true);
        Slide(Away, Rest);
    }

    public void SlideOut()
    {
        // Ignored when the card is hidden or already leaving, so the exit does not start over.
        if (Node.Shown && !characterInfoMove)
            StartRoutine(nameof(CharacterInfoTimer), CharacterInfoTimer());
    }

    IEnumerator<Wait> CharacterInfoTimer()
    {
        characterInfoMove = true;
        Slide(Rest, Away);
        // Waits as long as the tween runs, so the card is hidden only once it has reached Away.
        yield return Wait.Seconds(characterInfoTweenPosition.duration);
        Node.Hide();
    }

    /// <summary>
    /// Both directions play forward with the ends swapped, so that EaseOut shapes the exit as it
    /// does the entry.
    /// </summary>
    void Slide(Vector2 from, Vector2 to)
    {
        (characterInfoTweenPosition.from, characterInfoTweenPosition.to) = (from, to);
        characterInfoTweenPosition.PlayForward();
    }
}
