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
        yield return Wait.RealSeconds(alertLine.alertInfoTweenAlpha.duration);
        alertLine.alertInfoObject.Hide();
    }

    void ShowCopied() => AlertInfo(languageInfo.copied);
}
