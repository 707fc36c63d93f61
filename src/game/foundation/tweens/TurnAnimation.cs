namespace Stepstone.Game;

/// <summary>Alternates the two pictures of its node's image every <paramref name="duration"/> seconds.</summary>
public sealed class TurnAnimation(Sprite[] sprites, float duration) : Component
{
    string tag = "";

    public Sprite[] sprites { get; set; } = sprites;

    protected override void OnCreate() => tag = $"{Host.NextInstanceId()}Turn";

    protected override void OnSwitchOn() => Host.Routines.Run(Turn(Node.Get<Image>()), tag);

    protected override void OnSwitchOff() => Host.Routines.Stop(tag);

    IEnumerator<Wait> Turn(Image image)
    {
        image.Sprite = sprites[0];
        // A random first wait keeps neighbours from switching in step.
        yield return Wait.Seconds(Host.CosmeticRandom.Range(0, duration));
        for (int picture = 1; ; picture = 1 - picture)
        {
            image.Sprite = sprites[picture];
            yield return Wait.Seconds(duration);
        }
    }
}
