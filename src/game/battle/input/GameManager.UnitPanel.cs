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
        LookAt(unit);
    }

    /// <summary>Glides to a unit; a theme boss, taller than the view at close zoom, is seen whole under the counters.</summary>
    Wait LookAt(BattleData unit) => battleCamera.GlideTo(ViewOf(unit));

    /// <summary>
    /// Where the camera looks to show a unit: at its middle, but a theme boss stands in the room between the counters
    /// along the top and the bottom edge, in its middle if it fits and with its head just under the counters if not.
    /// </summary>
    Vector2 ViewOf(BattleData unit)
    {
        var centre = board.CentreOf(unit);
        if (unit.bossStage != BossStage.Theme)
            return centre;
        var boss = AsSeenFrom(centre, unit.battleInfo.Extent);
        var (ceiling, floor) = RoomOnScreen;
        float lift = boss.Max.Y - boss.Min.Y <= ceiling - floor
            ? (boss.Max.Y + boss.Min.Y - ceiling - floor) / 2
            : boss.Max.Y - ceiling;
        return centre + new Vector2(0, lift / mainCamera.Magnification);
    }

    /// <summary>
    /// Where the camera looks while the party is placed: at the board's middle, raised just enough that every enemy
    /// stands whole under the counters, its gauge too; a theme boss shows its gauge along the top instead.
    /// </summary>
    Vector2 PlacingView()
    {
        float top = battlefield.On(Side.Monster).Select(unit => AsSeenFrom(Vector2.Zero,
            unit.bossStage == BossStage.Theme ? unit.battleInfo.Extent : unit.battleInfo.Whole).Max.Y)
            .DefaultIfEmpty(float.MinValue).Max();
        return new(0, Math.Max(0, top - RoomOnScreen.Ceiling) / mainCamera.Magnification);
    }

    /// <summary>Where the camera looks once a colleague is chosen to enter: lowered, if need be, to show every start cell.</summary>
    Vector2 StartCellsView()
    {
        float magnification = mainCamera.Magnification;
        float lowest = colleagueMapData.Select(cell => board.Node.ToCanvas(board.mapVector[cell]).Y)
            .DefaultIfEmpty(float.MaxValue).Min() - resourceManager.mapSize.Y * magnification;
        return battleCamera.Position - new Vector2(0, Math.Max(0, RoomOnScreen.Floor - lowest) / magnification);
    }

    /// <summary>Where a box on the canvas would stand with the camera at <paramref name="view"/>.</summary>
    // The canvas has y up, and what is drawn moves down it as the camera goes up.
    Box AsSeenFrom(Vector2 view, Box box) => box.Moved((battleCamera.Position - view) * mainCamera.Magnification);

    /// <summary>The room on the canvas between the counters along the top and the bottom edge.</summary>
    (float Ceiling, float Floor) RoomOnScreen
    {
        get
        {
            const float Gap = 8;
            // The boss's gauge may have come into the counters since the last frame was drawn.
            Host.Arrange();
            return (battleScreen.Status.Counters.CanvasBox.Min.Y - Gap, -Host.CanvasSize.Y / 2 + Gap);
        }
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
