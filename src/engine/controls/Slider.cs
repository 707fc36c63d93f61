namespace Stepstone.Engine;

/// <summary>A value chosen by pressing or dragging along its node's width.</summary>
public sealed class Slider : Component, IPressed, IDragged
{
    /// <summary>Raised whenever the value becomes different, by the player or by the program.</summary>
    public event Action? Changed;

    public float Min
    {
        get;
        set
        {
            field = value;
            Value = Value;
        }
    }

    public float Max
    {
        get;
        set
        {
            field = value;
            Value = Value;
        }
    } = 1;

    /// <summary>The margin at each end that the handle's centre does not enter.</summary>
    public float Margin { get; init; }

    public float Value
    {
        get;
        set
        {
            value = Math.Clamp(value, Min, Math.Max(Min, Max));
            if (value == field)
                return;
            field = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The value's place between <see cref="Min"/> and <see cref="Max"/>, from 0 to 1.</summary>
    public float Fraction => Max > Min ? (Value - Min) / (Max - Min) : 0;

    public void OnDrag(Vector2 point) =>
        Value = float.Lerp(Min, Max, (Node.FromCanvas(point).X - Node.Min.X - Margin) / (Node.Size.X - 2 * Margin));

    void IPressed.OnPress(Vector2 point) => OnDrag(point);

    void IPressed.OnRelease() { }

    void IDragged.OnDragBegin(Vector2 point) { }

    void IDragged.OnDragEnd(Vector2 point) { }
}
