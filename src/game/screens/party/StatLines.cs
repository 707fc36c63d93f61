namespace Stepstone.Game;

/// <summary>Damage, shield and maximum HP, each with what it will be or gain beside it.</summary>
public sealed class StatLines : Component
{
    readonly (Label Now, Node Arrow, Label Next)[] lines = new (Label, Node, Label)[ColleagueInfoData.Stats];

    public StatLines(Kit kit) => Kit.Column(4, [.. Enumerable.Range(0, lines.Length).Select(stat =>
    {
        var (now, arrow, next) = lines[stat] = (kit.Text(align: Align.End), kit.Icon(Icon.Right, 24), kit.Text());
        next.Color = Palette.Gain;
        return Kit.Row(8, Kit.Picture(kit.Art.abilitySprites[stat], 32), kit.Note(texts => texts.ability[stat]), now.Growing(),
            arrow, next).Node;
    })]).With(this);

    /// <param name="next">The figures after a step, shown behind an arrow.</param>
    public void Show(IEnumerable<string> now, IEnumerable<string>? next = null)
    {
        foreach (var (stat, figure) in now.Index())
        {
            var line = lines[stat];
            (line.Now.Text, line.Next.Text) = (figure, next?.ElementAt(stat) ?? "");
            line.Arrow.Shown = line.Next.Node.Shown = next is not null;
        }
    }
}
