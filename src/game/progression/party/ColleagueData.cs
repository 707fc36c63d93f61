namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// An owned colleague at run time. It reads and writes its saved record directly, and gives levels as they are shown.
    /// </summary>
    public sealed partial class ColleagueData
    {
        public const int LevelsPerSkill = 10;

        const int FirstStatNeed = 30;
        const float NeedPerLevel = 1.25f;

        public ColleagueData(ColleagueInfoData dataSave, int index)
        {
            this.dataSave = dataSave;
            battleData = new() { side = Side.Colleague, index = index };
            skillSave = skillType;
        }

        public ColleagueInfoData dataSave { get; }
        public BattleData battleData { get; }

        public int lv => dataSave.Level();

        /// <summary>How many skills are unlocked.</summary>
        public int skillType => Math.Min(lv / LevelsPerSkill + 1, dataSave.skillLv.Length);

        /// <summary>How many of them the player has been told of.</summary>
        public int skillSave { get; set; }

        public int skillMaxReservation => dataSave.skillReservation.Count(skill => skill != ColleagueInfoData.NoReservation);

        public UnitStats Stats => new(battleData.damage, battleData.shield, battleData.maxHp);

        /// <summary>What each equipment slot gives.</summary>
        public UnitStats[] equipmentChange { get; set; } = [];

        public int avatar
        {
            get => dataSave.avatar;
            set => dataSave.avatar = value;
        }

        public int ColleagueKind() => dataSave.colleagueKind;

        public int StatLv(int stat) => dataSave.statLv[stat] + 1;

        public int SkillLv(int skill) => dataSave.skillLv[skill] + 1;

        public int EquipmentLv(int slot) => dataSave.equipmentLv[slot] + 1;

        public BigNumber StatExp(int stat) => dataSave.statExp[stat];

        /// <summary>The experience that the stat's next level takes.</summary>
        public BigNumber StatNeed(int stat) => FirstStatNeed * Growth.Power(NeedPerLevel, StatLv(stat));

        /// <summary>How much of that has been gained, from 0 to 1.</summary>
        public float StatProgress(int stat) => BigNumber.Ratio(StatExp(stat), StatNeed(stat));

        /// <summary>Adds experience, and raises the stat by as many levels as that pays for.</summary>
        public void StatExp(int stat, BigNumber gained)
        {
            for (dataSave.statExp[stat] += gained; StatExp(stat) >= StatNeed(stat); dataSave.statLv[stat]++)
                dataSave.statExp[stat] -= StatNeed(stat);
        }

        public void SkillLv(int skill, int levels) => dataSave.skillLv[skill] = Math.Max(0, dataSave.skillLv[skill] + levels);

        public void EquipmentLv(int slot, int levels) =>
            dataSave.equipmentLv[slot] = Math.Max(0, dataSave.equipmentLv[slot] + levels);

        public int SkillReservation(int place) => dataSave.skillReservation[place];

        /// <summary>
        /// Reserves a skill in the next free place; <see cref="ColleagueInfoData.NoReservation"/> empties all places.
        /// </summary>
        public void AddSkillReservation(int skill)
        {
            if (skill == ColleagueInfoData.NoReservation)
                Array.Fill(dataSave.skillReservation, skill);
            else
                dataSave.skillReservation[skillMaxReservation] = skill;
        }
    }
}
