using Stepstone.Services;

namespace Stepstone.Game;

/// <summary>One bonus that a rewarded break can earn. It keeps a break loaded for as long as its scene lives.</summary>
/// <param name="closed">Follows every break, earned, skipped or failed.</param>
public sealed class AdPlacement(RewardedAds service, Action rewarded, Action? closed = null) : Component
{
    RewardedAd? ad;

    /// <summary>Whether a break is loaded. If none is, another is asked for.</summary>
    public bool IsReady()
    {
        if (ad is { IsLoaded: true })
            return true;
        CreateAndLoad();
        return false;
    }

    public void Show() => ad?.Show();

    protected override void OnCreate() => CreateAndLoad();

    protected override void OnDestroy() => Unbind();

    void CreateAndLoad()
    {
        Unbind();
        ad = service.Create();
        ad.RewardEarned += rewarded;
        ad.Closed += Close;
        ad.FailedToShow += Close;
        ad.Load();
    }

    void Unbind()
    {
        ad?.RewardEarned -= rewarded;
        ad?.Closed -= Close;
        ad?.FailedToShow -= Close;
    }

    void Close()
    {
        closed?.Invoke();
        CreateAndLoad();
    }
}

public sealed partial class GameManager
{
    /// <summary>A placement of this scene, whose bonus and close each run as one of the player's actions.</summary>
    AdPlacement Placement(Action rewarded, Action? closed = null) => Node.Attach(new AdPlacement(services.Ads,
        () => Act("Break earned", rewarded), closed is null ? null : () => Act("Break closed", closed)));

    /// <summary>Shows the placement's break, or says that there is none.</summary>
    bool ShowAd(AdPlacement placement)
    {
        bool ready = placement.IsReady();
        if (ready)
            placement.Show();
        else
            AlertInfo(languageInfo.noAdsLeft);
        return ready;
    }
}
