namespace Stepstone.Game;

/// <summary>An endless vertical list of pages that comes round to the first after the last, and rests on a whole page.</summary>
public sealed class ColleaguePager : Behaviour, IWheeled
{
    public const float PageHeight = 660;

    const float SnapSeconds = 0.3f;
    const float FlickGain = 40;
    const float LongestFlick = 300;

    readonly Node[] pages;
    readonly int?[] positions;
    readonly Curve ease;
    int colleagueLayer;
    float glideStart;
    float glided = SnapSeconds;

    /// <param name="pages">Two, which is as many as can be seen at once.</param>
    public ColleaguePager(Node[] pages, Curve ease)
    {
        (this.pages, this.ease, positions) = (pages, ease, new int?[pages.Length]);
        colleagueScrollRect = new ScrollView(Node.Add(pages)) { Endless = true };
        colleagueScrollRect.With(new ScrollManager(colleagueScrollRect, ColleagueSnapReset)).Moved += ColleagueInfoMove;
    }

    /// <summary>Asks for a page object to be filled with a colleague.</summary>
    public event Action<int, int>? Needed;

    /// <summary>Tells which colleague takes up most of the view.</summary>
    public event Action<int>? Turned;

    public ScrollView colleagueScrollRect { get; }
    public int Count { get; private set; } = 1;

    /// <summary>The page at which a list comes to rest when it is let go with that last step of the drag.</summary>
    public static int RestingPosition(float offset, float lastStep = 0) =>
        (int)MathF.Round((offset + Math.Clamp(lastStep * FlickGain, -LongestFlick, LongestFlick)) / PageHeight);

    /// <summary>Jumps to a colleague, and has the pages filled anew.</summary>
    public void Open(int colleague, int count)
    {
        (Count, colleagueLayer, glided) = (count, colleague, SnapSeconds);
        (colleagueScrollRect.Enabled, colleagueScrollRect.Offset) = (count > 1, colleague * PageHeight);
        Array.Clear(positions);
        ColleagueInfoMove();
    }

    public void Turn(int pagesOn)
    {
        if (Count > 1)
            GlideTo(colleagueLayer + pagesOn);
    }

    // A wheel sends many small steps for one turn of the hand, so those that come during a glide are dropped.
    void IWheeled.OnWheel(float notches)
    {
        if (glided >= SnapSeconds)
            Turn(-Math.Sign(notches));
    }

    protected override void OnFrame()
    {
        if (colleagueScrollRect.IsDragged || glided >= SnapSeconds)
            return;
        if (Host.Input.IsTouching)
        {
            // A touch holds the list where it is. The glide starts over from there, so the list never rests between two pages.
            GlideTo(colleagueLayer);
            return;
        }
        glided = Math.Min(glided + Host.Time.Delta, SnapSeconds);
        colleagueScrollRect.Offset = float.Lerp(glideStart, colleagueLayer * PageHeight, ease(glided / SnapSeconds));
    }

    void ColleagueSnapReset(float distance) => GlideTo(RestingPosition(colleagueScrollRect.Offset, distance));

    void GlideTo(int position) => (colleagueLayer, glideStart, glided) = (position, colleagueScrollRect.Offset, 0);

    void ColleagueInfoMove()
    {
        float offset = colleagueScrollRect.Offset;
        int upper = (int)MathF.Floor(offset / PageHeight);
        for (int position = upper; position < upper + pages.Length; position++)
        {
            int page = Wrap(position, pages.Length);
            pages[page].Shown = position * PageHeight < offset + PageHeight;
            if (positions[page] == position)
                continue;
            positions[page] = position;
            pages[page].Docked(Anchors.Top, y: -position * PageHeight);
            Needed?.Invoke(page, Wrap(position, Count));
        }
        Turned?.Invoke(Wrap(RestingPosition(offset), Count));
    }

    static int Wrap(int position, int count) => (position % count + count) % count;
}
