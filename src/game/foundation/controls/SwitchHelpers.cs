namespace Stepstone.Game;

/// <summary>Lets touches through the transparent parts of its node's image.</summary>
public sealed class AlphaButton : Component
{
    const float Threshold = 0.1f;

    protected override void OnCreate() => Node.Get<Image>().TouchAlpha = Threshold;
}

/// <summary>Empties its node's input field whenever it is shown. The field itself keeps its text when editing ends.</summary>
public sealed class TextChanged : Component
{
    protected override void OnSwitchOn() => Node.Get<InputField>().Text = "";
}

/// <summary>Hides its own node when a parent is hidden, so that it does not come back with the parent.</summary>
public sealed class DisbaleActivite : Component
{
    protected override void OnSwitchOff() => Node.Hide();
}

/// <summary>Tells when its node comes onto the screen, with true, and when it leaves it.</summary>
public sealed class WhileShown(Action<bool> changed) : Component
{
    protected override void OnSwitchOn() => changed(true);

    protected override void OnSwitchOff() => changed(false);
}

/// <summary>Destroys its node when it is switched off.</summary>
public sealed class DisableDestroy : Component
{
    protected override void OnSwitchOff() => Node.Destroy();
}
