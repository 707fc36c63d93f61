namespace Stepstone.Game;

public sealed partial class GameManager
{
    public AlertLine alertLine { get; } = new(kit);

    /// <summary>Shows one line in place of any other. The empty text shows the last one again.</summary>
    public void AlertInfo(string contents)
    {
        StopRoutine(nameof(AlertInfoEffect));
        alertLine.alertInfoObject.Hide();
        StartRoutine(nameof(AlertInfoEffect), AlertInfoEffect(contents));
    }

    IEnumerator<Wait> AlertInfoEffect(string contents)
    {
        if (contents.Length > 0)
            alertLine.alertInfoText.Text = contents;
        alertLine.alertInfoObject.Show();
        alertLine.PlaceClearOf(PressableControls());
        // What can be pressed may change while the line is up, as a window opens or a cover lifts.
        for (float shown = 0; shown < alertLine.alertInfoTweenAlpha.duration; shown += Host.Time.RealDelta)
        {
            if (PressableControls(near: alertLine.Area).Count > 0)
                alertLine.PlaceClearOf(PressableControls());
            yield return Wait.Frame;
        }
        alertLine.alertInfoObject.Hide();
    }

    List<Node> PressableControls(Box? near = null) => [.. Host.Input.Controls(near).Select(control => control.Node)
        .Where(node => !node.IsWithin(alertLine.alertInfoObject))];

    void ShowCopied() => AlertInfo(languageInfo.copied);

    /// <summary>Tells why the settings wait to be saved, and where.</summary>
    void ShowUnsaved(Exception error) =>
        AlertInfo(Unwritable.Told(error, Path.GetDirectoryName(settings.FilePath) ?? "", languageInfo));
}
