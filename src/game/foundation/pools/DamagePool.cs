namespace Stepstone.Game;

public enum DamageTextColor { Black = 0, Red = 1, Green = 2, Blue = 3 }

/// <summary>A number or a word that rises and fades over a unit.</summary>
public sealed record FloatingText(Label text, TweenAlpha tweenAlpha, TweenPosition tweenPosition) : IHasNode
{
    public Node Node => text.Node;
}

/// <summary>A ring of ten floating texts. The eleventh takes the first one's place, shown or not.</summary>
public sealed class DamagePool : IDisposable
{
    public const float Lifetime = 0.5f;

    const int Slots = 10;
    const float Rise = 40;
    const float UsualSize = 25;
    const float RedSize = 40;

    /// <summary>How far below the top of the view a text must start so that it rises, whole, within it.</summary>
    public const float Headroom = Rise + RedSize;

    readonly FloatingText[] objectSum;
    int count;

    public DamagePool(Func<FloatingText> original, Node parent)
    {
        objectSum = [.. Enumerable.Range(0, Slots).Select(_ => original().Hidden())];
        parent.Add([.. objectSum.Select(slot => slot.Node)]);
    }

    public FloatingText NewItem(string text, DamageTextColor color, Vector2 point)
    {
        var slot = objectSum[count];
        count = (count + 1) % Slots;
        slot.Node.Show();
        slot.text.Text = text;
        slot.text.FontSize = color == DamageTextColor.Red ? RedSize : UsualSize;
        (slot.text.Color, slot.text.Outline) = color switch
        {
            DamageTextColor.Black => (Palette.Ink, Color.White),
            DamageTextColor.Red => (Palette.Danger.Face, Palette.Ink),
            DamageTextColor.Green => (Palette.Health.Face, Palette.Ink),
            _ => (Palette.Move.Face, Palette.Ink),
        };
        (slot.tweenPosition.from, slot.tweenPosition.to) = (point, point + new Vector2(0, Rise));
        slot.tweenPosition.PlayForward();
        return slot;
    }

    /// <summary>The routine that puts a text away; whoever shows one starts it at once.</summary>
    public static IEnumerator<Wait> DamageRemovePool(FloatingText slot)
    {
        yield return Wait.Seconds(Lifetime);
        slot.Node.Hide();
    }

    public void ClearItem() => Array.ForEach(objectSum, slot => slot.Node.Hide());

    public void Dispose() => Array.ForEach(objectSum, slot => slot.Node.Destroy());
}
