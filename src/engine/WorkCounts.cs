namespace Stepstone.Engine;

/// <summary>
/// Counts of the work that can make a frame slow, since the host began. A driver that times its frames reads how much
/// each one added.
/// </summary>
public sealed class WorkCounts
{
    /// <summary>Pictures sent to be rasterised, in the background or, for a screenshot, in the frame.</summary>
    public long Pictures { get; internal set; }

    /// <summary>Texts broken into lines and measured afresh.</summary>
    public long Texts { get; internal set; }

    /// <summary>Screens that were drawn in a frame and not in the one before: what a layer holds is its screens.</summary>
    public long ScreensOpened { get; internal set; }
}
