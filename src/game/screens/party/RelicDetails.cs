namespace Stepstone.Game;

/// <summary>A relic in full: its picture, its name, its main effect and a line for each socket that a relic can have.</summary>
public sealed class RelicDetails : Component
{
    const float MissingAlpha = 0.4f;

    readonly ResourceManager art;
    readonly ItemCard relicsIconUI;
    readonly Node seal;
    readonly Label relicsNameText;
    readonly Label relicsContentsText;
    readonly (Node Line, Label Text)[] relicsAbilityText;

    public RelicDetails(Kit kit)
    {
        (art, relicsIconUI, seal) = (kit.Art, new(kit, size: 96), kit.Icon(Icon.Seal, 48).Docked(Anchors.BottomRight, 8, -8));
        (relicsNameText, relicsContentsText) =
            (kit.Paragraph(size: Kit.LargeText, align: Align.Start), kit.Paragraph(align: Align.Start));
        relicsNameText.Weight = FontWeight.ExtraBold;
        relicsAbilityText = [.. Enumerable.Range(0, (int)Rating.Legend).Select(_ => kit.Text(align: Align.Start))
            .Select(text => (Kit.Row(8, kit.Icon(Icon.Socket, 28), text.Growing()).Node, text))];
        Kit.Column(8,
            Kit.Row(16, relicsIconUI.Holding(seal), relicsNameText.Growing()),
            relicsContentsText,
            Kit.Well(Kit.Column(2, [.. relicsAbilityText.Select(socket => socket.Line)]))).With(this);
    }

    /// <param name="socketText">The line for a socket, also for one that the relic does not have.</param>
    public void Show(RelicsInfoData relic, string name, string contents, Func<int, string> socketText)
    {
        relicsIconUI.Show(art.Relic(relic), relic.rating);
        (seal.Shown, relicsNameText.Text, relicsContentsText.Text) = (!relic.unsealing, name, contents);
        foreach (var (socket, (line, text)) in relicsAbilityText.Index())
            (text.Text, line.Alpha) = (socketText(socket), socket < relic.socket.Length ? 1 : MissingAlpha);
    }
}
