namespace Stepstone.Playtest;

/// <summary>
/// Fights one battle by clicks, plainly: a skill if one reaches, else a blow, else a step toward the nearest enemy.
/// </summary>
/// <param name="forStars">Whether it takes risks to let the colleague lead whom a mission names.</param>
sealed class Tactician(Player player, bool forStars)
{
    const int TurnsBeforeRetreat = 60;
    const float HurtBelow = 0.6f;
    const float TurnPatience = 300;

    GameManager Game => player.Game;
    Battlefield Field => Game.battlefield;
    GameManager.BattleData Actor => Game.Actor;

    public void Fight()
    {
        player.WaitUntil(() => Game.battleScreen.Deployment.Node.IsLive, "the start cells").Click(Command.RandomShow);
        while (AwaitChoice())
        {
            if (Game.battleScore.missionTurnCount > TurnsBeforeRetreat)
                player.Click(Command.Option, Command.Replay, Command.Ok);
            else if (!Game.battleAction.Attack || LeavesItToAnother()
                || !(UseSkill() || Strike() || Approach() || BreakThrough()))
                player.Click(Command.Next);
        }
    }

    bool AwaitChoice() =>
        player.WaitUntil(() => Game.battleScreen.Actions.Node.Shown || !Game.battle, "the next choice", TurnPatience).Game.battle;

    Mission? Open(MissionKind kind) =>
        Game.mode == BattleMode.Stage ? Game.missions.Find(mission => mission.Kind == kind && !mission.Earned) : null;

    bool LeavesItToAnother() => forStars && Open(MissionKind.Point) is { missionValue: var leader }
        && Actor.record?.colleagueKind != leader && Game.colleagueBattleList.Exists(unit => unit.record?.colleagueKind == leader);

    bool UseSkill()
    {
        if (Game.battleScore.missionSkillCount == Open(MissionKind.Skill)?.missionValue)
            return false;
        var colleague = Game.colleagueList[Actor.index];
        var skills = Game.xmlParse.colleagueInfo[colleague.ColleagueKind()].skillInfo.Take(colleague.skillType);
        return skills.Index().Reverse().Any(skill => skill.Item.mp <= Actor.mp
            && Choose(Command.Of(Command.Skill, skill.Index), cells => cells.Where(cell => Suits(skill.Item.type, cell))));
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

    /// <summary>Opens an action, and clicks the first of its cells that is wanted, if any is.</summary>
    bool Choose(string action, Func<List<RoadMoveVector>, IEnumerable<RoadMoveVector>> wanted)
    {
        if (wanted(player.Click(action).OfferedCells()).ToList() is not [var cell, ..])
            return false;
        player.Click(cell);
        return true;
    }
}
