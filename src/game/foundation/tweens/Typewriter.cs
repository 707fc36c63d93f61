namespace Stepstone.Game;

public static class Typewriter
{
    /// <summary>The routine that reveals a text letter by letter over that many real seconds.</summary>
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
