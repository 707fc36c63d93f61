/*
 * Plays one automatic battle from a seed and reports who won. The clock, party, skills, mode and
 * place are drawn first, then the battle is started and its frames are stepped by hand until it is
 * over or has gone on too long. Once it is under way, the party's stats are replaced by ones
 * derived from the strongest enemy. In the tower a win leads on to further floors. After each
 * frame the run looks for faults, for units that share a cell and for a lack of progress, and
 * throws if it finds one.
 */
namespace Stepstone.Playtest;

public enum SoakOutcome { Won, Lost, Undecided }

/// <summary>
/// One automatic battle, wholly decided by its seed. It steps its player's frames itself and never waits for the server.
/// The party is scaled to its enemies, so that both sides win and lose whatever the game's balance.
/// </summary>
public sealed class SoakBattle(TestWorld world, Player player, int seed)
{
    /// <summary>
    /// Every battle must end. One in which nobody's HP has changed for this many turns stands, and so does one that
    /// outlasts the longest: a theme boss made to last takes some hundred turns against a party that has shrunk.
    /// </summary>
    const int QuietTurns = 40;
    const int MostTurns = 400;
    /// <summary>
    /// Counted in stepped frames, not real time: a minute's worth at the default frame rate.
    /// </summary>
    const int StandstillFrames = 60 * FrameTime.DefaultFrameRate;
    const int SkillLevel = 25;
    const int TowerFloors = 3;
    const int BossStaminaPerColleague = 8;

    /// <summary>
    /// Battles stay repeatable only while the draws keep their order, so a new draw changes all
    /// that come after it.
    /// </summary>
    readonly RandomSource dice = new(seed);
    readonly GameManager game = player.Game;
    int lastBlowTurn;
    string healthSeen = "";

    public BattleMode Mode { get; private set; }

    /// <summary>Where the battle was fought and who was left standing where, for one that did not end.</summary>
    public string Standing { get; private set; } = "";

    /// <exception cref="PlaytestException">A fault, a standstill, or two units on one cell.</exception>
    public SoakOutcome Run()
    {
        Prepare();
        Start();
        var outcome = Fight();
        // The first floor is already fought, so at most two more follow, and a floor that is not
        // won ends the climb.
        for (int floor = 1; Mode == BattleMode.Tower && outcome == SoakOutcome.Won && floor < TowerFloors; floor++)
        {
            // Basement floors have negative numbers and lead downwards: 5 goes on to 6, but -5 to
            // -6.
            player.Record.towerNumber += player.Record.towerNumber < 0 ? -1 : 1;
            game.routines.Run(game.TowerOfInfiniteNext());
            outcome = Fight();
        }
        return outcome;
    }

    /// <summary>
    /// Sets up all that must stand before the battle starts: the clock, the game's own random
    /// source, the party, its training and the speed.
    /// </summary>
    void Prepare()
    {
        // The clock goes to a random second of the following day, so it moves forward however
        // often the same world is used.
        var tomorrow = world.Clock.GetUtcNow().Date.AddDays(1);
        world.Clock.SetUtcNow(new(tomorrow.AddSeconds(dice.Range(0, (int)TimeSpan.SecondsPerDay)), TimeSpan.Zero));
        // The game draws from a source of its own, which has to start from the seed too, or the
        // same seed would give another battle.
        game.random.Restart(seed);
        player.WithParty(Battlefield.UnitSlots).WithParty(dice.Range(1, Battlefield.UnitSlots + 1));
        // Needs the party chosen above, as it takes one slot index for each deployed colleague.
        player.Record.colleagueDeploymentKind =
            dice.Take([.. Enumerable.Range(0, Battlefield.UnitSlots)], player.Record.colleagueDeployment.Count);
        player.Record.mode = dice.Pick(Enum.GetValues<Difficulty>());
        game.colleagueList.ForEach(colleague => Train(colleague.dataSave));
        game.gameSpeed = dice.Range(1, GameManager.TopGameSpeed + 1);
        player.Host.Time.Scale = 1;
        game.covers.Blacken();
    }

    /// <summary>
    /// Changes the record it is given and returns that same one, so it serves both for the player's
    /// own colleagues and inside the conversion that makes the opposing party.
    /// </summary>
    ColleagueInfoData Train(ColleagueInfoData colleague)
    {
        Array.Fill(colleague.statLv, SkillLevel);
        // Reservations fill from the front: if 2 are drawn, places 0 and 1 get a random skill,
        // which may be the same one, and the rest are marked as free.
        int reserved = dice.Range(0, ColleagueInfoData.Reservations + 1);
        for (int place = 0; place < ColleagueInfoData.Reservations; place++)
            colleague.skillReservation[place] = place < reserved
                ? dice.Range(0, ColleagueInfoData.Skills)
                : ColleagueInfoData.NoReservation;
        return colleague;
    }

    void Start()
    {
        var data = game.xmlParse;
        // Stage is listed three times among six, so it makes up half of the battles.
        Mode = dice.Pick([BattleMode.Stage, BattleMode.Stage, BattleMode.Stage, BattleMode.Tower, BattleMode.Duel,
            BattleMode.TrialSpace]);
        game.theme = game.trialSpaceKind = dice.Range(0, data.themeList.Length);
        if (Mode == BattleMode.Stage)
        {
            // Half of the stage battles take place on the last stage of a chapter.
            bool boss = dice.Range(0, 2) == 0;
            int place = boss ? data.mapStage - 1 : dice.Range(0, data.mapStage);
            // Half of those go to the chapter that ChapterReturn gives for the theme. It counts
            // from one, hence the minus one, while chapters are numbered from zero here.
            int chapter = boss && dice.Range(0, 2) == 0 ? data.ChapterReturn(game.theme) - 1 : dice.Range(0, data.maxChapter);
            player.StartStage(chapter * data.mapStage + place, auto: true);
        }
        else if (Mode == BattleMode.Tower)
        {
            // One tower battle in four is in the basement, from its first floor to 19 below that;
            // the others start on floors 0 to 79.
            player.Record.towerNumber = dice.Range(0, 4) == 0 ? TowerFloor.FirstBasement - dice.Range(0, 20) : dice.Range(0, 80);
            player.StartBattle(Mode, auto: true);
        }
        else
        {
            var kinds = dice.Take([.. Enumerable.Range(0, data.colleagueInfo.Length)], dice.Range(1, Battlefield.UnitSlots + 1));
            player.StartPartyFight(Mode, kinds.ConvertAll(kind => Train(player.NewRecord(kind))), auto: true);
        }
    }

    /// <summary>
    /// Gives the party stats taken from the enemy with the highest combat power. It has to run
    /// after the battle has begun, when the roster is filled, and again for each tower floor, where
    /// the enemies are new.
    /// </summary>
    void MatchTheEnemy()
    {
        var enemy = game.roster.Entries.MaxBy(entry => entry.stats.CombatPower)!.stats;
        // From 1 to 4; a higher number favours the party, in what it deals as well as in what it
        // can bear.
        int strength = dice.Range(1, 5);
        // A theme boss has to last, and the party with it, or its late phases and their charges are never seen.
        int stamina = game.encounter.bossStage == BossStage.Theme
            ? BossStaminaPerColleague * player.Record.colleagueDeployment.Count
            : 1;
        foreach (var unit in game.colleagueList.Select(colleague => colleague.battleData))
        {
            // Keeps the part of its HP that a unit still has from the floor before. A unit with
            // none counts as full here.
            float share = unit.hp > 0 ? unit.HpShare : 1;
            // With strength 3 and stamina 1 the first figure is the enemy's shield plus half its
            // HP, and the last is 9 times its damage. Against a theme boss two colleagues make
            // stamina 16, which divides the HP part of the first and multiplies the last.
            var stats = new UnitStats(
                enemy.shield + enemy.maxHp * strength / 6 / stamina, enemy.damage / 2, enemy.damage * strength * 3 * stamina);
            (unit.damage, unit.shield, unit.maxHp, unit.combatPower) =
                (stats.damage, stats.shield, stats.maxHp, stats.CombatPower);
            // Units that are not in the battle get full HP, whatever they had.
            unit.hp = unit.maxHp * (game.colleagueBattleList.Contains(unit) ? (BigNumber)share : 1);
        }
    }

    /// <summary>
    /// Fights one floor or stage. The party is scaled before the first health text is taken, so
    /// that the scaling does not count as a blow.
    /// </summary>
    SoakOutcome Fight()
    {
        StepUntil(() => game.battle);
        MatchTheEnemy();
        (lastBlowTurn, healthSeen) = (0, Health());
        StepUntil(() =>
        {
            // Health is compared as text, so a unit that falls or joins counts as a change just as
            // a lost hit point does.
            if (Health() != healthSeen)
                (lastBlowTurn, healthSeen) = (game.battleScore.missionTurnCount, Health());
            int turn = game.battleScore.missionTurnCount;
            // If the last change was in turn 12, the fight is broken off in turn 53, the first
            // that is more than 40 later.
            return !game.battle || turn > MostTurns || turn - lastBlowTurn > QuietTurns;
        });
        // What follows the last blow is not this run's business.
        Standing = Describe();
        // Standing is taken before this, while the units are as the fight left them. Routines
        // still running would otherwise go on into the next floor.
        game.BattleStopCoroutine();
        game.routines.StopAll();
        // The win is tested first, so it also stands when both sides are empty. A fight broken off
        // with units on both sides is undecided.
        return game.battleClear || game.monsterBattleList.Count == 0 ? SoakOutcome.Won
            : game.colleagueBattleList.Count == 0 ? SoakOutcome.Lost
            : SoakOutcome.Undecided;
    }

    string Health() => string.Join(",", game.colleagueBattleList.Concat(game.monsterBattleList).Select(unit => $"{unit.hp}"));

    /// <summary>The units left, and the map row by row from the first: each cell's height, and # where it is closed.</summary>
    string Describe()
    {
        var map = game.map;
        string Unit(GameManager.BattleData unit) =>
            $"{unit.roadMoveVector.roadY}-{unit.roadMoveVector.roadX}@{map.mapHeight[unit.roadMoveVector]}" +
            $" hp {unit.HpShare:0.00} move {unit.MoveRange} reach {unit.AttackRange}{(unit.boss ? $" boss {unit.bossStage}" : "")}" +
            $"{(unit.Invisibility ? " unseen" : "")}{(unit.aggro ? $" taunted by {unit.aggroKind}" : "")}" +
            $"{(unit.stun ? " stunned" : "")} target {unit.targetKind} debuffs [{string.Join(",", unit.obstaclesDebuffList)}]";
        // A place outside the row prints as two blanks, the width of a one-digit height and its
        // mark, so the columns stay in line.
        string Row(int row) => string.Concat(map.Grid.Cells.Where(cell => cell.roadY == row).Select(cell =>
            !map.Grid.IsInRow(cell) ? "  " : $"{map.mapHeight[cell]}{(CellCode.IsOpen(map.mapLoad[cell]) ? ' ' : '#')}"));
        return $"stage {game.stage} theme {game.theme} tower {player.Record.towerNumber} last blow in turn {lastBlowTurn}\n" +
            $"colleagues: {string.Join("; ", game.colleagueBattleList.Select(Unit))}\n" +
            $"monsters: {string.Join("; ", game.monsterBattleList.Select(Unit))}\n" +
            string.Join("\n", Enumerable.Range(0, map.Grid.Rows).Select(Row));
    }

    /// <summary>
    /// Steps frames until the condition holds, which is tested before the first step too. This is
    /// where a battle's faults come to light, as exceptions.
    /// </summary>
    void StepUntil(Func<bool> done)
    {
        var progress = Progress;
        for (int stillFrames = 0; !done(); stillFrames++)
        {
            // The toss waits for a choice even in an automatic battle, so side 0 is pressed for
            // the player.
            if (game.battleScreen.Coin.Node.Shown)
                game.TouchButton(new Node(Command.Of(Command.Coin, 0)));
            player.Host.Step(TestWorld.FrameSeconds);
            if (player.Host.Faults.Entries is [var fault, ..])
                throw new PlaytestException($"{fault}");
            CheckCells(game.colleagueBattleList);
            CheckCells(game.monsterBattleList);
            // Any change of turn, phase or unit starts the count again, so a long battle is no
            // standstill as long as it moves.
            if (progress != Progress)
                (progress, stillFrames) = (Progress, 0);
            if (stillFrames > StandstillFrames)
                throw new PlaytestException($"The battle stands still at (turn, phase, unit) {progress}.");
        }
    }

    (int, BattlePhase, int) Progress => (game.battleScore.missionTurnCount, game.battleKind, game.battleNumber);

    void CheckCells(List<GameManager.BattleData> units)
    {
        foreach (var unit in units)
        {
            // Both sides are searched for each unit, so an overlap between a colleague and a
            // monster is found as well as one within a side.
            if (SharesCell(unit, game.colleagueBattleList) || SharesCell(unit, game.monsterBattleList))
                throw new PlaytestException($"Two units stand on {unit.roadMoveVector}.");
        }
    }

    bool SharesCell(GameManager.BattleData unit, List<GameManager.BattleData> others)
    {
        // The other unit's boss stage goes into the test because a boss may cover more than the
        // cell it is placed on. Since each unit gets its turn as the one tested, it is enough to
        // look one way here.
        foreach (var other in others)
            if (other != unit && game.map.Grid.Covers(other.roadMoveVector, other.bossStage, unit.roadMoveVector))
                return true;
        return false;
    }
}
