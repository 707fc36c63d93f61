namespace Stepstone.Game;

public sealed partial class GameManager
{
    public sealed partial class BattleData
    {
        /// <summary>The saved record of a colleague of either side; monsters have none.</summary>
        public ColleagueInfoData? record { get; set; }

        /// <summary>Set, like <see cref="battleInfo"/>, when the unit enters a battle.</summary>
        public UnitLook look { get; set; } = null!;

        public BattleInfo battleInfo { get; set; } = null!;
    }
}
