namespace Stepstone.Game;

/// <summary>The names of the battle screen's controls. Those that stand for several controls are followed by a number.</summary>
public static class BattleCommand
{
    public const string Coin = "Coin";
    public const string Speed = "Speed";
    public const string Auto = "Auto";
    public const string Saving = "Saving";
    public const string Abstention = "Abstention";
    public const string Debuff = "Debuff";
    public const string RandomShow = "RandomShow";
    public const string ColleagueShow = "ColleagueShow";
    public const string Next = "Next";
    public const string Move = "Move";
    public const string Attack = "Attack";
    public const string Skill = "Skill";
}
