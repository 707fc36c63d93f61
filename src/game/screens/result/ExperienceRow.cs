namespace Stepstone.Game;

/// <summary>What one stat has gained. The shares are of the experience that the stat's level needed, before and after.</summary>
public readonly record struct StatGain(string Experience, int Level, int Rise, float OldShare, float NewShare);

/// <summary>A colleague and the growth of its three stats, or the word that it stayed at home.</summary>
public sealed class ExperienceRow : IHasNode
{
    readonly Image picture;
    readonly Label name;
    readonly Node resting;
    readonly Node growth;
    readonly StatGauge[] stats;

    public ExperienceRow(Kit kit, bool topScorer)
    {
        float size = topScorer ? 120 : 56;
        (picture, name) = (Kit.Picture(null, size), kit.Text(size: topScorer ? Kit.HeadingText : Kit.BodyText));
        resting = kit.Note(texts => texts.colleagueSleep);
        stats = [.. kit.Art.abilitySprites.Select(icon => new StatGauge(kit, icon))];
        growth = Kit.Row(12, [.. stats.Select(stat => stat.Growing().Node)]);
        var heading = topScorer
            ? Kit.Row(8, name, Kit.Spacer(), kit.Icon(Icon.Ranking), kit.Text(texts => texts.topScorer))
            : Kit.Row(12, name, resting, Kit.Spacer());
        Node = Kit.Card(Kit.Row(12, Frame(picture, size), Kit.Column(topScorer ? 8 : 2, heading, growth).Growing()));
    }

    /// <summary>A portrait ends at the chest, so it stands on the floor of a frame rather than on the row's edge.</summary>
    static Node Frame(Image portrait, float size) =>
        new Plate(Palette.Well.Face) { Radius = 12, Outline = Palette.Panel.Lip, OutlineWidth = 2 }
            .Sized(size + 8, size + 8).Holding(portrait.Docked(Anchors.Bottom, y: 2));

    public Node Node { get; }

    /// <param name="gains">None for a colleague who was not deployed.</param>
    public void Show(Sprite sprite, string colleague, StatGain[] gains)
    {
        (picture.Sprite, name.Text, growth.Shown, resting.Shown) = (sprite, colleague, gains.Length > 0, gains.Length == 0);
        foreach (var (stat, gain) in stats.Zip(gains))
            stat.Show(gain);
    }

    /// <summary>The old experience in green, and the new growing out from under it in gold.</summary>
    sealed class StatGauge : Component
    {
        const float Seconds = 2;
        const float GaugeInk = 3;

        readonly Label level;
        readonly Label percent;
        readonly Gauge gauge;
        readonly Plate old = Kit.Patch(Palette.Health.Face, radius: 28).Stretched(GaugeInk, GaugeInk);

        public StatGauge(Kit kit, Sprite icon)
        {
            (level, percent) = (kit.Text(size: Kit.SmallText, align: Align.Start), kit.Note());
            gauge = new Gauge(kit, Palette.Main).Holding(old);
            gauge.Label.Node.BringToFront();
            Kit.Column(2, Kit.Row(2, Kit.Picture(icon, 26), level.Growing(), percent), gauge).With(this);
        }

        public void Show(StatGain gain)
        {
            (level.Text, level.Color) =
                gain.Rise > 0 ? ($"Lv{gain.Level}(+{gain.Rise})", Palette.Health.Lip) : ($"Lv{gain.Level}", Palette.Ink);
            (percent.Text, gauge.Label.Text) = ($"{(int)(gain.NewShare * 100)}%", $"EXP +{gain.Experience}");
            StartRoutine(nameof(ExpGauge), ExpGauge(gain));
        }

        /// <summary>Wraps once for each level gained.</summary>
        IEnumerator<Wait> ExpGauge(StatGain gain)
        {
            for (float elapsed = 0; elapsed < Seconds; elapsed += Host.Time.RealDelta)
            {
                float reached = float.Lerp(gain.OldShare, gain.NewShare + gain.Rise, elapsed / Seconds);
                (old.FillAmount, gauge.Fill) = (reached < 1 ? gain.OldShare : 0, reached % 1);
                yield return Wait.Frame;
            }
            (old.FillAmount, gauge.Fill) = (gain.Rise == 0 ? gain.OldShare : 0, gain.NewShare);
        }
    }
}
