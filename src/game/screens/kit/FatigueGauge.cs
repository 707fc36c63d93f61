namespace Stepstone.Game;

/// <summary>The energy that fatigue has left. The game redraws every one of these whenever fatigue changes.</summary>
public sealed class FatigueGauge : Component
{
    readonly Gauge gauge;

    /// <param name="chargeable">Whether it has the button that offers a break for energy.</param>
    public FatigueGauge(Kit kit, bool chargeable = true)
    {
        gauge = new Gauge(kit, Palette.Health).Wide(176);
        Kit.Row(8, kit.Icon(Icon.Fatigue), gauge).With(this);
        if (chargeable)
            Node.Add(kit.IconButton(Command.Stamina, Icon.Plus, size: 48));
    }

    public void Show(int fatigue)
    {
        (gauge.Fill, gauge.Label.Text) = (1 - (float)fatigue / Fatigue.Max, $"{Fatigue.Max - fatigue}/{Fatigue.Max}");
        gauge.Tone = Fatigue.Band(fatigue) switch
        {
            0 => Palette.Health,
            1 => Palette.Main,
            _ => Palette.Danger,
        };
    }
}
