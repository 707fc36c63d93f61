namespace Stepstone.Services;

/// <summary>
/// One rewarded break of a placement. It can be shown once, and always ends in <see cref="Closed"/> or
/// <see cref="FailedToShow"/>; <see cref="RewardEarned"/> comes first, and only if the break ran to its end.
/// </summary>
public sealed class RewardedAd(RewardedAds service)
{
    public event Action? RewardEarned;
    public event Action? Closed;
    public event Action? FailedToShow;

    public bool IsLoaded { get; private set; }

    public void Load() => IsLoaded = true;

    public void Show()
    {
        if (!IsLoaded || !service.Begin(this))
            FailedToShow?.Invoke();
        IsLoaded = false;
    }

    internal void End(bool earned)
    {
        try
        {
            if (earned)
                RewardEarned?.Invoke();
        }
        finally
        {
            Closed?.Invoke();
        }
    }
}

/// <summary>Runs one break at a time. The game draws it from <see cref="SecondsLeft"/>.</summary>
public sealed class RewardedAds
{
    public const float BreakSeconds = 5;

    RewardedAd? showing;

    public bool IsShowing => showing is not null;
    public float SecondsLeft { get; private set; }

    public RewardedAd Create() => new(this);

    /// <summary>Ends the break before its time, without the reward.</summary>
    public void Skip() => End(earned: false);

    internal bool Begin(RewardedAd ad)
    {
        if (IsShowing)
            return false;
        (showing, SecondsLeft) = (ad, BreakSeconds);
        return true;
    }

    internal void Advance(float seconds)
    {
        if (IsShowing && (SecondsLeft -= seconds) <= 0)
            End(earned: true);
    }

    void End(bool earned)
    {
        (var ad, showing) = (showing, null);
        ad?.End(earned);
    }
}
