namespace Stepstone.Game;

/// <summary>The one window that asks every yes-or-no question.</summary>
public sealed class Confirmation
{
    readonly Label alertOkText;
    readonly Label alertCloseText;
    readonly CommandButton accept;
    readonly CommandButton close;

    public Confirmation(Kit kit)
    {
        (alertNameText, alertOkText, alertCloseText) = (kit.Paragraph(size: Kit.LargeText), kit.ButtonLabel(), kit.ButtonLabel());
        price = new PriceTag(kit.Text(size: Kit.HeadingText));
        close = kit.Button(Command.Back, Palette.Neutral, alertCloseText).Wide(248);
        accept = kit.Button(Command.Ok, Palette.Main, alertOkText).Wide(248);
        alertObject = Kit.Dialog(width: 640, Kit.Column(16, alertNameText, price).Padded(16, 32), Kit.Row(32, close, accept));
    }

    public Node alertObject { get; }
    public Label alertNameText { get; }

    /// <summary>Hidden until the asker fills it.</summary>
    public PriceTag price { get; }

    /// <param name="okText">Null for a notice, whose one button only closes it.</param>
    /// <param name="clickOnly">Whether only a click answers yes, never Enter: for what cannot be undone.</param>
    public void Open(string question, string? okText, string closeText, bool clickOnly = false)
    {
        (alertNameText.Text, alertOkText.Text, alertCloseText.Text) = (question, okText ?? "", closeText);
        (accept.Node.Shown, accept.ClickOnly, close.Selected) = (okText is not null, clickOnly, okText is null);
        price.Node.Hide();
        alertObject.Show();
    }
}
