namespace Stepstone.Engine;

/// <summary>
/// Plays an effect each time its node is shown. It waits for the frame's update,
/// so whoever shows the node can still change the clip or disable the source.
/// </summary>
public sealed class SoundSource(Sound? clip = null) : Behaviour
{
    bool due;

    public Sound? Clip { get; set; } = clip;

    protected override void OnSwitchOn() => due = true;

    protected override void OnFrame()
    {
        if (due && Clip is not null)
            Host.Audio.Play(Clip);
        due = false;
    }
}
