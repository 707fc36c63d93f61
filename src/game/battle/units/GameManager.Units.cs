/*
 * Turns a battle unit from a kind or a record into a figure on the board. CastColleague or
 * CastMonster first gives the unit its figures and its look. JoinBattle then revives it, adds it
 * to its side's list and hangs a hidden view on its cell, and Appear reveals that view. Casting
 * has to come before joining, because JoinBattle reads the record that CastColleague sets, and
 * Appear needs the view that JoinBattle takes from the pool.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const int ColleagueHeight = 2;
    const int MireTheme = 2;
    const string UnknownName = "???";
    const string UnknownLevel = "Lv?";

    /// <summary>Every enemy slot of this battle.</summary>
    public List<MonsterData> monsterList { get; } = [];

    public List<BattleData> colleagueBattleList => battlefield.On(Side.Colleague);
    public List<BattleData> monsterBattleList => battlefield.On(Side.Monster);

    /// <summary>
    /// Built on first use, since its factory reads instance members that a property initializer
    /// cannot reach.
    /// </summary>
    ObjectPool<BattleInfo> unitPool => field ??= new(() => new(resourceManager, CharacterLongTouch, board.MarkerUnder));

    /// <summary>A colleague kind's name; the hero bears its player's.</summary>
    string ColleagueName(int kind, string playerName) => kind == Calling.Hero ? playerName : xmlParse.colleagueInfo[kind].name;

    /// <summary>The relics that count for a side's colleagues. A trial's enemies and monsters have none.</summary>
    BuffAbility RelicsOf(Side side) =>
        side == Side.Colleague ? serverLogin.buffAbility : mode == BattleMode.Duel ? serverLogin.targetBuffAbility : new();

    UnitFigures FiguresOf(int colleagueKind, Side side)
    {
        var row = xmlParse.colleagueInfo[colleagueKind];
        return UnitFigures.Of(row.moveDistance, row.attackDistance, row.unitAssistanceInfo, RelicsOf(side));
    }

    /// <summary>Makes a unit of either side the colleague of that record.</summary>
    void CastColleague(BattleData unit, ColleagueInfoData record) =>
        (unit.record, unit.figures, unit.look) = (record, FiguresOf(record.colleagueKind, unit.side), LookOf(record, unit.side));

    UnitLook LookOf(ColleagueInfoData record, Side side)
    {
        var (kind, avatar) = (record.colleagueKind, record.avatar);
        // Only the text is masked for a trial's enemies: the icon and the sprites below still come
        // from the real record.
        var (name, level) = side == Side.Monster && mode == BattleMode.TrialSpace
            ? (UnknownName, UnknownLevel)
            : (ColleagueName(kind, side == Side.Colleague ? resourceInfo.userName : serverLogin.targetName),
                LevelText(record.Level()));
        return new(name, level, IconSprite(avatar, kind),
            resourceManager.Colleague(avatar, kind), resourceManager.ColleagueAttack(avatar, kind), ColleagueHeight);
    }

    void CastMonster(BattleData unit, int kind)
    {
        var art = resourceManager;
        // A negative kind names no theme monster, so it keeps the current theme and passes through
        // as the number: kind -1 in theme 2 gives (2, -1). Such a unit needs a boss stage of Theme
        // or Middle, because the last arm below looks up its row by that number.
        var (land, number) = kind < 0 ? (theme, kind) : xmlParse.ThemeMonster(kind);
        bool gold = mode == BattleMode.Tower && towerFloor.IsBasement;
        var icon = gold ? art.towerOfGoldIconSprites[kind] : art.ThemeIcon(land, number);
        // A boss stage outranks the gold floor, so the order of the arms matters. The middle
        // bosses' rows are looked up by theme but their sprites by theme less one: theme 1 takes
        // row 1 and sprite 0.
        var (row, standing, attacking) = unit.bossStage switch
        {
            BossStage.Theme => (xmlParse.bossInfo[land], art.bossSprites[land], art.bossAttackSprites[land]),
            BossStage.Middle =>
                (xmlParse.subBossInfo[land], art.middleBossSprites[land - 1], art.middleBossAttackSprites[land - 1]),
            _ when gold => (xmlParse.goldInfo[kind], art.towerOfGoldSprites[kind], art.towerOfGoldAttackSprites[kind]),
            _ => (xmlParse.monsterInfo[land][number], art.monsterSprites[land][number], art.monsterAttackSprites[land][number]),
        };
        // A boss of either stage moves and attacks by the middle boss's distances, while its
        // assistance, name and height stay those of its own row.
        var ranges = unit.boss ? xmlParse.subBossInfo[land] : row;
        unit.figures = UnitFigures.Of(ranges.moveDistance, ranges.attackDistance, row.unitAssistanceInfo, relics: new());
        unit.look = new(row.name, Level: "", icon, standing, attacking, row.height);
    }

    /// <summary>Puts a fresh unit on its cell, facing the middle of the board. Its view is hidden until it appears.</summary>
    void JoinBattle(BattleData unit)
    {
        unit.Revive(startingMp: Math.Min(RelicsOf(unit.side).mp, BattleData.maxMp));
        // Doubling the column avoids the rounding of Columns / 2. On 7 columns, column 3 gives 6
        // and faces right (1), while column 4 gives 8 and faces left (-1). On 8 columns, column 4
        // gives 8 and already faces left.
        unit.facing = 2 * unit.roadMoveVector.roadX >= map.Grid.Columns ? -1 : 1;
        battlefield.On(unit.side).Add(unit);
        // CastMonster sets no record, so only a unit cast from a colleague's record, a duel's
        // enemy included, gets a skill queue.
        if (unit.record is not null)
            RefillSkillQueue(unit);

        var view = unit.battleInfo = unitPool.NewItem(board.RowOf(unit.roadMoveVector).Node).Hidden();
        view.Node.Position = board.PlaceOf(unit, map);
        view.Dress(unit, footprintMiddle: (board.CentreOf(unit) - board.mapVector[unit.roadMoveVector]).Y);
    }

    /// <summary>The camera goes to a unit's cell, a light rises there, and the unit stands in it.</summary>
    IEnumerable<Wait> Appear(BattleData unit)
    {
        yield return LookAt(unit);
        boardEffects.Summon(board.mapVector[unit.roadMoveVector], resourceManager.summonColor[(int)unit.side]);
        PlaySound(SummonSound);
        yield return Wait.Seconds(0.3f);
        unit.battleInfo.Node.Show();
    }

    /// <summary>
    /// The mire's theme boss fails the guard and falls through to the theme's own move clip.
    /// </summary>
    Sound SummonSound => theme switch
    {
        DunesTheme => resourceManager.summonClip[0],
        MireTheme when encounter.bossStage != BossStage.Theme => resourceManager.summonClip[1],
        _ => resourceManager.moveClip[theme],
    };
}
