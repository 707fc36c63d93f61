namespace Stepstone.Game;

/// <summary>Fades a scrollbar in when its list moves, and out one fade's length after the last movement.</summary>
public sealed class ScrollbarAlpha(TweenAlpha tweenAlpha) : Component
{
    bool alpha;

    public void Alpha()
    {
        if (alpha)
            StopRoutine(nameof(AlphaReset));
        else
            Fade(visible: true);
        StartRoutine(nameof(AlphaReset), AlphaReset());
    }

    protected override void OnSwitchOff() => alpha = false;

    IEnumerator<Wait> AlphaReset()
    {
        yield return Wait.Seconds(tweenAlpha.duration);
        Fade(visible: false);
    }

    void Fade(bool visible)
    {
        alpha = visible;
        (tweenAlpha.from, tweenAlpha.to) = visible ? (0, 1) : (1, 0);
        tweenAlpha.PlayForward();
    }
}
