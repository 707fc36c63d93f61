namespace Stepstone.Game;

public sealed partial class Kit
{
    /// <summary>The height of the button on a card of goods.</summary>
    public const float CardButton = 52;

    /// <summary>A button that reads "Buy" and its price.</summary>
    public CommandButton BuyButton(string command, Price price, Tone tone)
    {
        var tag = new PriceTag(ButtonLabel()) { Price = price };
        tag.Show(art.Icon(price.Icon), $"{price.Amount}");
        return Button(command, tone, ButtonLabel(texts => texts.buy), tag);
    }
}
