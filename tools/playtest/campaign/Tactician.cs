namespace Stepstone.Playtest;

/// <summary>
/// Fights one battle by clicks, plainly: a skill if one reaches, else a blow, else a step toward the nearest enemy.
/// </summary>
/// <param name="forStars">Whether it holds back for a mission: to let a named colleague lead, or enemies gather.</param>
sealed class Tactician(Player player, bool forStars)
{
    public const int TurnsBeforeRetreat = 60;

    const int TurnsOfAmbush = 20;
    const float HurtBelow = 0.6f;
    const float TurnPatience = 300;

    GameManager Game => player.Game;
    Battlefield Field => Game.battlefield;
    GameManager.BattleData Actor => Game.Actor;

    public void Fight()
    {
        // A tower run keeps the party where it stands from floor to floor.
        player.WaitUntil(() => Game.battleScreen.Deployment.Node.IsLive || Game.battleScreen.Actions.Node.IsLive, "the battle");
        if (Game.battleScreen.Deployment.Node.IsLive)
            player.Click(Command.RandomShow);
        while (AwaitChoice())
        {
            if (Game.battleScore.missionTurnCount > TurnsBeforeRetreat)
                player.Click(Command.Option, Command.Replay, Command.Ok);
            else if (!Game.battleAction.Attack || !Act())
                player.Click(Command.Next);
        }
    }

    bool Act() => KillsAwaited() is { } kills
        ? Sweep(kills)
        : !LeavesItToAnother() && (UseSkill() || Strike() || Approach() || BreakThrough());

    bool AwaitChoice() =>
        player.WaitUntil(() => Game.battleScreen.Actions.Node.Shown || !Game.battle, "the next choice", TurnPatience).Game.battle;

    Mission? Open(MissionKind kind) =>
        Game.mode == BattleMode.Stage ? Game.missions.Find(mission => mission.Kind == kind && !mission.Earned) : null;

    bool LeavesItToAnother() => forStars && Open(MissionKind.Point) is { missionValue: var leader }
        && Actor.record?.colleagueKind != leader && Game.colleagueBattleList.Exists(unit => unit.record?.colleagueKind == leader);

    /// <summary>How many enemies a mission wants felled at one stroke, for as long as that is worth waiting for.</summary>
    int? KillsAwaited() => forStars && Open(MissionKind.Kill) is { } mission && !Game.Holds(mission)
        && Game.monsterBattleList.Count >= mission.missionValue && Game.battleScore.missionTurnCount <= TurnsOfAmbush
        ? mission.missionValue
        : null;

    /// <summary>Uses a skill only if it reaches that many enemies.</summary>
    bool Sweep(int enemies) => ReadySkills().Any(skill =>
    {
        var aim = SkillSearch.SkillTrigger(Field, Actor, skill.Info, bonus: 0, automatic: false);
        var aims = aim.Candidates.FindAll(cell =>
            aim.SkillTargetList(Field, Actor, skill.Info.type, cell).Count(unit => unit.side == Side.Monster) >= enemies);
        return aims.Count > 0 && Choose(Command.Of(Command.Skill, skill.Slot), cells => cells.Intersect(aims));
    });

    bool UseSkill() => Game.battleScore.missionSkillCount != Open(MissionKind.Skill)?.missionValue && ReadySkills().Any(skill =>
        Choose(Command.Of(Command.Skill, skill.Slot), cells => cells.Where(cell => Suits(skill.Info.type, cell))));

    /// <summary>Those that the actor knows and has the MP for, the last learnt first.</summary>
    IEnumerable<(int Slot, XmlParse.SkillInfo Info)> ReadySkills()
    {
        var colleague = Game.colleagueList[Actor.index];
        return Game.xmlParse.colleagueInfo[colleague.ColleagueKind()].skillInfo.Take(colleague.skillType).Index().Reverse()
            .Where(skill => skill.Item.mp <= Actor.mp);
    }

    bool Suits(SkillEffectType type, RoadMoveVector cell) => Field.UnitAt(cell) switch
    {
        { side: Side.Monster } => type != SkillEffectType.AreaHeal,
        { HpShare: < HurtBelow } => type is SkillEffectType.HealOrStrike or SkillEffectType.AreaHeal,
        _ => false,
    };

    bool Strike() =>
        Choose(Command.Attack, cells =>
            cells.Where(cell => Field.UnitAt(cell)?.side == Side.Monster).OrderBy(cell => Field.UnitAt(cell)!.hp));

    bool Approach()
    {
        if (!Game.battleAction.Move)
            return false;
        var goals = Game.monsterBattleList.SelectMany(Field.CellsOf).ToList();
        var road = goals.Select(RoadOnto).Where(steps => steps.Count > 0).MinBy(steps => steps.Count);
        return Choose(Command.Move, cells => road is null
            ? cells.OrderBy(cell => goals.Min(goal => Field.Grid.Distance(cell, goal)))
            : road.Intersect(cells).Reverse());

        List<RoadMoveVector> RoadOnto(RoadMoveVector goal)
        {
            var open = Field.OpenFor(Actor);
            open[goal] = true;
            return Field.RoadTo(Actor, open, goal);
        }
    }

    bool BreakThrough() => Choose(Command.Attack, cells => cells);

    /// <summary>
    /// Opens an action, and clicks the first of its cells that is wanted, if any is: one whose marker a click reaches
    /// as the board stands, if one does, since a unit drawn in front may hide a marker whole.
    /// </summary>
    bool Choose(string action, Func<List<RoadMoveVector>, IEnumerable<RoadMoveVector>> wanted)
    {
        if (wanted(player.Click(action).OfferedCells()).ToList() is not [var first, ..] cells)
            return false;
        player.Click(cells.FirstOrDefault(cell => player.CanClick(Command.Of(cell)), first));
        return true;
    }
}
