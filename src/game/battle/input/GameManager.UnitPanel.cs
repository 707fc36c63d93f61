namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The unit that the panel shows, or showed last.</summary>
    BattleData? characterInfoUnit;

    /// <summary>Whether the player is inspecting a unit. The next touch ends that.</summary>
    bool characterInfo;

    void CharacterInfo(BattleData unit)
    {
        var panel = battleScreen.UnitPanel;
        characterInfoUnit = unit;
        panel.Portrait.Show(unit.look.Icon);
        (panel.NameText.Text, panel.LvText.Text) = (unit.look.Name, unit.look.Level);
        panel.ShowDebuffs(unit.obstaclesDebuffList);
        RefreshCharacterInfo(unit);
        panel.SlideIn();
    }

    void RefreshCharacterInfo(BattleData unit)
    {
        if (unit != characterInfoUnit)
            return;
        var panel = battleScreen.UnitPanel;
        (panel.DamageText.Text, panel.ShieldText.Text) = (ChangeString(unit.damage), ChangeString(unit.shield));
        (panel.HpGauge.Fill, panel.HpGauge.Label.Text) = (unit.HpShare, $"{ChangeString(unit.hp)} / {ChangeString(unit.maxHp)}");
        (panel.MpGauge.Fill, panel.MpGauge.Label.Text) = ((float)unit.mp / BattleData.maxMp, $"{unit.mp} / {BattleData.maxMp}");
        bool scores = unit.side == Side.Colleague && mode == BattleMode.Stage;
        panel.Share = scores ? ShareText(SlotOf(unit)) : "";
        panel.TopScorerMark.Shown = scores && SlotOf(unit) == battleScore.TopSlot;
    }

    /// <summary>Inspects a unit. This works only while the player is being asked, so that it cannot disturb an action.</summary>
    void CharacterLongTouch(BattleData unit)
    {
        bool asked = battleScreen.Deployment.Node.Shown || battleScreen.Actions.Node.Shown;
        if (!asked || gameState != GameState.Play || Host.Input.IsOverControl() || !battleCamera.IsTap)
            return;
        characterInfo = true;
        CharacterInfo(unit);
        board.PointAt([unit.battleInfo.Head]);
        board.ShowAreas(unit.side == Side.Monster ? battlefield.ReachMarkers(unit) : []);
        battleCamera.GlideTo(board.CentreOf(unit));
    }

    void CloseInspection()
    {
        if (!characterInfo)
            return;
        characterInfo = false;
        board.PointAt([]);
        board.ClearAreas();
    }

    /// <summary>Ends an inspection and shows again what it had hidden.</summary>
    void ResumeAfterInspection()
    {
        CloseInspection();
        if (battleScreen.Deployment.Node.Shown)
        {
            battleScreen.UnitPanel.SlideOut();
            ShowDeployment();
        }
        else if (battleScreen.Actions.Node.Shown)
        {
            CharacterInfo(Actor);
            ShowChoice(chosenAction);
        }
    }
}
