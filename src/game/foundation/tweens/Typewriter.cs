namespace Stepstone.Game;

public static class Typewriter
{
    /// <summary>Reveals a text letter by letter over that many real seconds, for as long as the label is shown.</summary>
    public static void TypeOut(this Label label, string text, float seconds)
    {
        label.StopRoutine(nameof(StringMovie));
        if (label.Node.Host is { } host)
            label.StartRoutine(nameof(StringMovie), StringMovie(label, text, seconds, host.Time));
    }

    public static IEnumerator<Wait> StringMovie(Label label, string text, float seconds, FrameTime time)
    {
        for (float elapsed = 0; elapsed < seconds; elapsed += time.RealDelta)
        {
            label.Text = text[..(int)(elapsed / seconds * text.Length)];
            yield return Wait.Frame;
        }
        label.Text = text;
    }
}
