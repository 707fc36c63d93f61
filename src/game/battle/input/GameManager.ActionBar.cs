/*
 * Runs the player's part of a battle turn: opens the action bar, draws the cells of the chosen
 * action and starts the routine for the cell that is picked. BattleStateActive opens and closes
 * the bar, and ShowChoice sets chosenAction and battleSkill together with the tile, the markers
 * and the hint. ActOn and PassTurn both close the bar first and only then hand control to an
 * action or to the next turn.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The action whose cells are on show.</summary>
    ActionChoice chosenAction;

    enum ActionChoice { None, Move, Attack, Skill }

    /// <summary>
    /// Opens or closes the action bar. While it is open the board can be dragged, and a theme boss can be seen through.
    /// </summary>
    void BattleStateActive(bool active)
    {
        battleCamera.AllowDrag(active);
        battleScreen.Actions.Node.Shown = active;
        var giant = monsterBattleList.Find(unit => unit.bossStage == BossStage.Theme);
        giant?.battleInfo.Refresh(seeThrough: active);
        board.ShowBossCells(active && giant is not null ? battlefield.CellsOf(giant) : []);
        if (active)
            ShowActions(Actor);
        else
            TurnCheck();
        // After an attack only the move is left, so its cells are offered at once.
        ShowChoice(active && !battleAction.Attack ? ActionChoice.Move : ActionChoice.None);
    }

    void ShowActions(BattleData unit)
    {
        var (bar, colleague) = (battleScreen.Actions, colleagueList[unit.index]);
        (bar.Move.Usable, bar.Attack.Usable) = battleAction;
        // A skill is learned while its slot is below skillType: with skillType 2, slots 0 and 1
        // show name and cost, and slot 2 shows a lock and the level 2 * LevelsPerSkill. A learned
        // skill that lacks mp stays Interactable though not Usable, so ChooseSkill tests
        // CanUseSkill again.
        foreach (var (slot, tile) in bar.skillUI.Index())
        {
            var skill = xmlParse.colleagueInfo[colleague.ColleagueKind()].skillInfo[slot];
            bool unlocked = slot < colleague.skillType;
            tile.Picture.Sprite = unlocked
                ? resourceManager.SkillIcon(colleague.ColleagueKind(), slot)
                : resourceManager.Icon(Icon.Lock);
            (tile.Label.Text, tile.Cost) = unlocked
                ? (skill.skillName, $"Mp{skill.mp}")
                : (LevelText(slot * ColleagueData.LevelsPerSkill), "");
            (tile.Usable, tile.Button.Interactable) = (CanUseSkill(slot), unlocked);
        }
    }

    bool CanUseSkill(int slot) =>
        battleAction.Attack && slot < colleagueList[Actor.index].skillType && Actor.mp >= SkillOf(Actor, slot).Info.mp;

    void ShowChoice(ActionChoice choice)
    {
        var bar = battleScreen.Actions;
        (ActionTile? tile, List<Marker> markers) = choice switch
        {
            ActionChoice.Move => (bar.Move, battlefield.MoveTrigger(Actor).ConvertAll(cell => new Marker(cell, AreaKind.Move))),
            ActionChoice.Attack => (bar.Attack, battlefield.AttackMarkers(Actor)),
            ActionChoice.Skill => (bar.skillUI[skillKind], SkillMarkers()),
            _ => (null, []),
        };
        (chosenAction, battleSkill) = (choice, choice == ActionChoice.Skill);
        bar.Choose(tile);
        board.ShowAreas(markers);
        // Only a marker with a Kind above zero counts as a target; cells can be drawn and the hint
        // still say there is none.
        bar.Hint.Text = choice == ActionChoice.None ? languageInfo.hintAction
            : !markers.Exists(marker => marker.Kind > 0) ? languageInfo.hintNoTarget
            : choice == ActionChoice.Move ? languageInfo.hintMove
            : languageInfo.hintTarget;
    }

    void ChooseSkill(int slot)
    {
        if (!CanUseSkill(slot))
            return;
        // Set before ShowChoice, which picks the tile by skillKind.
        skillKind = slot;
        ShowChoice(ActionChoice.Skill);
    }

    void ActOn(RoadMoveVector cell)
    {
        // Copied first, because closing the bar resets chosenAction to None and battleSkill to
        // false; battleSkill is then set again for the routine.
        var choice = chosenAction;
        BattleStateActive(false);
        battleSkill = choice == ActionChoice.Skill;
        // Move stays as it was unless this action is the move itself.
        battleAction.Move &= choice != ActionChoice.Move;
        if (battleSkill)
            routines.Run(SkillEffect(cell), BattleTag.SkillEffect);
        else
            routines.Run(ColleagueMoveTarget(cell, attack: choice == ActionChoice.Attack), BattleTag.Move);
    }

    void PassTurn()
    {
        BattleStateActive(false);
        BattleChangeNext(turnNext: true);
    }
}
