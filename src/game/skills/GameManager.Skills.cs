namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Raised with the <see cref="UnitSkill.skillIndex"/> of every skill that either side uses.</summary>
    public event Action<int>? SkillPlayed;

    /// <summary>The skill in the acting unit's chosen slot.</summary>
    UnitSkill ChosenSkill => SkillOf(Actor, skillKind);

    SkillEffects skillEffects => battleScreen.SkillEffects;

    UnitSkill SkillOf(BattleData unit, int slot) => new(xmlParse, unit.record!, slot);

    /// <summary>Shows what one of the acting colleague's skills does, until the next touch.</summary>
    void SkillLongTouch(int slot)
    {
        if (gameState != GameState.Play)
            return;
        var skill = SkillOf(Actor, slot);
        battleScreen.SkillPanel.Show(slot, resourceManager.SkillIcon(Actor.record!.colleagueKind, slot),
            skill.Info.skillName, skill.Description(Actor, ChangeString));
    }

    /// <summary>Takes everything that skills have left off the board.</summary>
    void ClearSkills()
    {
        RemoveWand(Side.Colleague);
        RemoveWand(Side.Monster);
        board.ShowBossTargets([]);
        skillEffects.Clear();
        statusIcons.Clear();
        battleScreen.Status.ShowBossCountdown(0);
        battleScreen.SkillPanel.Node.Hide();
    }
}
