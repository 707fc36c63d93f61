/*
 * Builds a dialog that asks for a face, shows the coin turning and then tells the result. Ask has
 * to come first, since it alone shows the dialog and brings back the choices and the prompt. Spin
 * draws a single moment of the toss and keeps no time of its own, so the caller drives the
 * progress. Setting Outcome puts its text in place of the prompt.
 */
namespace Stepstone.Game;

/// <summary>The toss that decides who begins a duel.</summary>
public sealed class CoinToss : IHasNode
{
    const float CoinSize = 144;
    const float HalfTurns = 8;
    const float TossHeight = 36;

    readonly Sprite[] faces;
    readonly Node choices;
    readonly Image coinUI;
    readonly Node prompt;
    readonly Label attackOrderText;

    public CoinToss(Kit kit)
    {
        faces = kit.Art.coinSprites;
        choices = Kit.Row(48,
            [.. faces.Select((face, index) => kit.Clickable(Command.Of(Command.Coin, index), Kit.Picture(face, CoinSize)).Node)]);
        coinUI = Kit.Picture(null, CoinSize);
        (prompt, attackOrderText) = (kit.Paragraph(texts => texts.coinMatchingContents), kit.Heading());
        Node = Kit.Dialog(560,
            kit.Heading(texts => texts.coinMatching),
            new Node("", choices, coinUI).Tall(CoinSize + TossHeight),
            Kit.Column(0, prompt, attackOrderText).Tall(56));
    }

    public Node Node { get; }

    public string Outcome
    {
        set => (attackOrderText.Text, attackOrderText.Node.Shown, prompt.Shown) = (value, value.Length > 0, value.Length == 0);
    }

    public void Ask() => (Node.Shown, choices.Shown, coinUI.Node.Shown, Outcome) = (true, true, false, "");

    /// <summary>Shows the coin that far through a toss that ends on <paramref name="face"/>.</summary>
    public void Spin(float progress, int face)
    {
        float halfTurnsLeft = HalfTurns * (1 - Curves.EaseOut(progress));
        (choices.Shown, coinUI.Node.Shown) = (false, true);
        // The rounded number changes at halves, such as 7.5 half turns left, where the cosine
        // below is 0, so the picture is swapped while the coin is edge-on. With 0 left it is the
        // asked face at full height.
        coinUI.Sprite = faces[(face + (int)MathF.Round(halfTurnsLeft)) % faces.Length];
        coinUI.Node.Scale = new(1, MathF.Abs(MathF.Cos(halfTurnsLeft * MathF.PI)));
        coinUI.Node.Position = new(0, TossHeight * Curves.Pulse(progress));
    }
}
