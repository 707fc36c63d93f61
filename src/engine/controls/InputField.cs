/*
 * Edits a string by a caret and a selection, and mirrors it into a label that slides inside a
 * clipping window. Typing, pasting, deleting and setting Text all end in Replace, which enforces
 * the limits, and nearly every caret movement ends in MoveCaret, which refreshes the label and its
 * slide. Positions are char indexes into the text, and the caret steps over whole text elements,
 * so a letter and its combining accent stay together.
 */
using System.Globalization;
using SkiaSharp;

namespace Stepstone.Engine;

/// <summary>One line of typed text. It shows itself through a label, and draws the caret and the selection behind it.</summary>
public sealed class InputField : Graphic, IPressed, IDragged
{
    const char Bullet = '•';
    const float BlinkSeconds = 0.5f;
    const float CaretWidth = 2;
    const float SelectionAlpha = 0.25f;

    readonly Label label;
    readonly Label placeholder;
    readonly Node window;
    string text = "";
    /// <summary>
    /// Unfinished input, shown at the caret but kept out of Text. Replace clears it.
    /// </summary>
    string composition = "";
    int caret;
    /// <summary>
    /// The end of the selection that stays put while the caret moves; equal to the caret when
    /// nothing is selected.
    /// </summary>
    int selectionStart;

    public InputField(Label label, Label placeholder, float margin)
    {
        (this.label, this.placeholder, TakesTouches) = (label, placeholder, true);
        Node.Add(window = new Node("", label.Docked(Anchors.Left), placeholder.Stretched()) { Clips = true }.Stretched(margin));
    }

    public event Action? Changed;

    /// <summary>Raised by the Enter key.</summary>
    public event Action? Submitted;

    public int MaxLength { get; init; } = int.MaxValue;
    public bool Masked { get; init; }

    /// <summary>Whether the field takes the keyboard whenever it is shown.</summary>
    public bool TakesFocus { get; init; }

    /// <summary>The field that Tab goes to.</summary>
    public InputField? Next { get; set; }

    public string Text
    {
        get => text;
        // Takes the same path as typing, so MaxLength holds here too and Changed is raised if the
        // text differs.
        set => Replace(0, text.Length, value);
    }

    bool IsFocused => Node.Host?.Input.Focused == this;
    (int Start, int End) Selection => (Math.Min(caret, selectionStart), Math.Max(caret, selectionStart));

    public void Focus() => Host.Input.Focused = this;

    void IPressed.OnPress(Vector2 point)
    {
        Focus();
        MoveCaret(IndexAt(point), select: false);
    }

    void IDragged.OnDrag(Vector2 point) => MoveCaret(IndexAt(point), select: true);

    void IPressed.OnRelease() { }

    void IDragged.OnDragBegin(Vector2 point) { }

    void IDragged.OnDragEnd(Vector2 point) { }

    internal void Insert(string typed) => Replace(Selection.Start, Selection.End, typed);

    internal void Compose(string unfinished)
    {
        composition = unfinished;
        // The caret stays where it is; the call puts the composition into the label, and select
        // keeps the selection.
        MoveCaret(caret, select: true);
    }

    internal void OnKey(Key key, bool shift)
    {
        var (start, end) = Selection;
        var clipboard = Host.Input.Clipboard;
        // Comes before the switch because Cut then deletes the selection. In a masked field Cut
        // still deletes but copies nothing.
        if (key is Key.Copy or Key.Cut && start < end && !Masked)
            clipboard?.Text = text[start..end];
        switch (key)
        {
            case Key.Enter: Submitted?.Invoke(); break;
            case Key.Tab: Next?.Focus(); break;
            // Without Shift a selection collapses to its near end instead of moving on: with 1 to
            // 4 selected, Left goes to 1 and Right to 4.
            case Key.Left: MoveCaret(start < end && !shift ? start : Before(caret), shift); break;
            case Key.Right: MoveCaret(start < end && !shift ? end : After(caret), shift); break;
            case Key.Home: MoveCaret(0, shift); break;
            case Key.End: MoveCaret(text.Length, shift); break;
            case Key.SelectAll: (selectionStart, caret) = (0, text.Length); break;
            // At the start of the text Before gives 0, so an empty range is replaced and Changed
            // stays silent.
            case Key.Backspace: Replace(start < end ? start : Before(start), end, ""); break;
            case Key.Delete: Replace(start, start < end ? end : After(end), ""); break;
            case Key.Cut: Insert(""); break;
            case Key.Paste: Insert(clipboard?.Text ?? ""); break;
        }
    }

    protected override void OnSwitchOn()
    {
        if (TakesFocus)
            Focus();
    }

    protected override void OnSwitchOff()
    {
        // Another field may hold the focus by now, and must keep it.
        if (IsFocused)
            Host.Input.Focused = null;
    }

    protected internal override void Draw(Renderer renderer, SKRect box, Color color)
    {
        if (!IsFocused)
            return;
        var (start, end) = Selection;
        float margin = (box.Width - window.Size.X) / 2, reach = label.FontSize * 0.6f;
        var ink = label.Color.WithAlpha(color.A);
        if (start < end)
            renderer.Canvas.DrawRect(Span(start, end), renderer.Paint(ink.WithAlpha(SelectionAlpha)));
        else if (Host.Time.RealElapsed % (2 * BlinkSeconds) < BlinkSeconds)
            renderer.Canvas.DrawRect(SKRect.Inflate(Span(caret, caret), CaretWidth / 2, 0), renderer.Paint(ink));

        SKRect Span(int from, int to) => new(Edge(from), box.MidY - reach, Edge(to), box.MidY + reach);

        // The field draws this itself, outside the clipping window, so an edge that has slid out
        // of view is held at the window's border.
        float Edge(int index) => box.Left + margin + Math.Clamp(label.Node.Position.X + WidthUpTo(index), 0, window.Size.X);
    }

    void Replace(int start, int end, string typed)
    {
        typed = string.Concat(typed.Where(letter => !char.IsControl(letter)));
        // What is selected makes room: with a MaxLength of 5 and two of four chars selected, three
        // fit. The cut below falls on the start of a text element, so an emoji of two chars is
        // dropped whole if only one fits.
        int room = MaxLength - (text.Length - (end - start));
        if (typed.Length > room)
            typed = typed[..StringInfo.ParseCombiningCharacters(typed).Last(index => index <= room)];
        string before = text;
        (text, composition) = (text[..start] + typed + text[end..], "");
        // Runs even if the text is unchanged, to take the cleared composition out of the label,
        // and before Changed, so that handlers find the caret and label up to date.
        MoveCaret(start + typed.Length, select: false);
        if (text != before)
            Changed?.Invoke();
    }

    void MoveCaret(int index, bool select)
    {
        (caret, selectionStart) = (index, select ? selectionStart : index);
        // Must precede the measuring below, which reads the label's text.
        label.Text = Shown(text.Insert(caret, composition));
        placeholder.Node.Shown = label.Text.Length == 0;
        // The text slides just far enough to keep the caret in the window.
        float caretX = label.WidthOf(label.Text[..(caret + composition.Length)]);
        // In a window 100 wide, a caret at 130 allows slides from -130 to -30, so a text at 0
        // moves to -30.
        float slide = Math.Clamp(label.Node.Position.X, -caretX, window.Size.X - caretX);
        // The second clamp leaves no gap on the right while the text is wider than the window, and
        // returns a text that fits to 0.
        label.Node.Position = new(Math.Clamp(slide, Math.Min(0, window.Size.X - label.WidthOf(label.Text)), 0), 0);
    }

    int IndexAt(Vector2 point)
    {
        float x = label.Node.FromCanvas(point).X;
        // Picks the nearest edge between text elements: with edges at 0, 10 and 20, a touch at 14
        // gives the one at 10. Appending the end also gives an empty text its one position, 0.
        return StringInfo.ParseCombiningCharacters(text).Append(text.Length).MinBy(index => Math.Abs(WidthUpTo(index) - x));
    }

    int Before(int index) => StringInfo.ParseCombiningCharacters(text).LastOrDefault(start => start < index);

    int After(int index) => index + StringInfo.GetNextTextElementLength(text, index);

    float WidthUpTo(int index) => label.WidthOf(Shown(text[..index]));

    /// <summary>
    /// One bullet for each char keeps the length, so indexes into the text also hold in the label.
    /// </summary>
    string Shown(string typed) => Masked ? new(Bullet, typed.Length) : typed;
}
