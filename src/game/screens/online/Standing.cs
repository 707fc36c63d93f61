namespace Stepstone.Game;

public readonly record struct TierLook(string Name, Sprite Badge);

/// <summary>A tier's badge over a headline, such as a place or a name, and a score.</summary>
public sealed class Standing : Component
{
    readonly Image badge;
    readonly Label tierText;
    readonly Label scoreText;

    public Standing(Kit kit, float badgeSize)
    {
        (badge, tierText) = (Kit.Picture(null, badgeSize), kit.Note());
        (Headline, scoreText) = (kit.Text(size: Kit.HeadingText), kit.Text(size: Kit.LargeText));
        Kit.Column(0, badge, tierText, Headline, scoreText).With(this);
    }

    public Label Headline { get; }

    public void Show(string title, string score, TierLook tier) =>
        (Headline.Text, scoreText.Text, tierText.Text, badge.Sprite) = (title, score, tier.Name, tier.Badge);
}
