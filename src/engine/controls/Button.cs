namespace Stepstone.Engine;

/// <summary>Reports clicks on the graphics at and below its node that take touches.</summary>
public sealed class Button : Component, IClicked, IPressed
{
    public event Action? Clicked;

    /// <summary>A button that is not interactable still takes the touch, and does nothing with it.</summary>
    public bool Interactable { get; set; } = true;

    public bool IsPressed { get; private set; }
    public bool IsHovered => Node.Host?.Input.Hovered == this;

    public void OnClick()
    {
        if (Interactable)
            Clicked?.Invoke();
    }

    void IPressed.OnPress(Vector2 point) => IsPressed = true;

    void IPressed.OnRelease() => IsPressed = false;

    protected override void OnSwitchOff() => IsPressed = false;
}
