namespace Stepstone.Game;

// The adventure slice brings all of these; delete this file with its landing.
public sealed class FatigueGauge : Component
{
    public FatigueGauge(Kit kit) => Kit.Row(0, kit.Icon(Icon.Fatigue)).With(this);
}

public sealed partial class GameManager
{
    void ChangeScrolls(ScrollType type, int kind, int number)
    {
        var (grade, column) = Math.DivRem(kind, resourceInfo.ScrollsOf(type)[0].Length);
        resourceInfo.ScrollsOf(type)[grade][column] += number;
        serverLogin.AddScrollInfo(type, grade, column);
    }

    void FatigueGaugesReset() { }
    void StartRest(Label countdown) { }
    void OfferStaminaCharge() { }
    void ChargeStamina() { }
}
