namespace Stepstone.Game;

// A battle is a chain of routines, each of which starts exactly one successor:
// BattleChange hands out an action, and whatever carries it out ends by calling BattleChangeNext.
public sealed partial class GameManager
{
    public const int DuelTurns = 30;

    const int QuakeOdds = 5;
    const int MpPerTurn = 1, MpPerTurnWithoutAttack = 2;

    bool turnCounted;
    bool actionEnded;

    /// <summary>Whether a battle is running.</summary>
    public bool battle { get; private set; }

    /// <summary>Whether a boss has fallen, which wins the battle outright.</summary>
    public bool battleClear { get; private set; }

    public BattlePhase battleKind { get; private set; }

    /// <summary>The acting unit's place on its side. In a wand's phase, 1 once the wand has fired.</summary>
    public int battleNumber { get; private set; }

    /// <summary>What the acting unit may still do in its turn.</summary>
    public (bool Move, bool Attack) battleAction;

    /// <summary>Whether the party began the battle; only a duel's toss can have it otherwise.</summary>
    bool myBattleTurn;

    /// <summary>Whether the acting colleague plays itself. A change of the switch counts from the next choice.</summary>
    bool nowAuto;

    public BattleData Actor => battlefield.On(battleKind.ActingSide)[battleNumber];

    bool HasActor => battleKind == battleKind.ActingSide.Phase && battleNumber < battlefield.On(battleKind.ActingSide).Count;

    bool IsDecided => battleClear || colleagueBattleList.Count == 0 || monsterBattleList.Count == 0;

    BattlePhase OpeningPhase => myBattleTurn ? BattlePhase.Colleagues : BattlePhase.Monsters;

    /// <summary>
    /// Ends an action. The unit goes on if it has something left to do, unless <paramref name="turnNext"/> ends its turn.
    /// </summary>
    public void BattleChangeNext(bool turnNext)
    {
        if (!battle)
            return;
        if (actionEnded)
            throw new InvalidOperationException($"An action ended twice in the phase {battleKind}.");
        actionEnded = true;
        if (IsDecided)
            routines.Run(BattleResult());
        else if (!HasActor)
            StartBattleChange();
        else
            GoOnOrEndTurn(Actor, turnNext);
    }

    void GoOnOrEndTurn(BattleData unit, bool turnNext)
    {
        if (unit.side == Side.Colleague && !battleAction.Move)
            ObstaclesTargetDebuff(unit);
        var (mayMove, mayAttack) = turnNext ? (false, false) : battleAction;
        bool byHand = IsPlayedByHand(unit);
        if (!byHand && mayMove && !mayAttack && unit.Retreats)
        {
            actionEnded = false;
            MoveTarget(unit);
            return;
        }
        // Left to itself, a unit has one go: it goes on only if it has done nothing yet.
        if (!(byHand ? mayMove || mayAttack : mayMove && mayAttack))
            EndTurn(unit);
        StartBattleChange();
    }

    bool IsPlayedByHand(BattleData unit) => unit.side == Side.Colleague && !nowAuto;

    void EndTurn(BattleData unit)
    {
        if (unit.record is not null)
            MpGaugeMove(unit, battleAction.Attack ? MpPerTurnWithoutAttack : MpPerTurn);
        battleAction = (true, true);
        if (unit.aggro && --unit.aggroNumber == 0)
            AggroCheck(unit);
        if (unit.stun && --unit.stunNumber == 0)
            StunCheck(unit);
        if (unit.Invisibility && --unit.InvisibilityTurnNumber == 0)
            Reveal(unit);
        battleNumber++;
    }

    static void Reveal(BattleData unit)
    {
        unit.Invisibility = false;
        unit.battleInfo.Refresh();
    }

    void StartBattleChange() => routines.Run(BattleChange(), BattleTag.BattleChange);

    IEnumerator<Wait> BattleChange()
    {
        battleScore.BeginAction();
        (battleSkill, battleSkillPlaying, battleSkillHit, monsterShowNumber) = (false, false, 0, 0);
        nowAuto = resourceInfo.autoBattle;
        if (!IsDecided && battleKind == OpeningPhase && !turnCounted)
            CountTurn();
        if (IsDecided || mode == BattleMode.Duel && battleScore.missionTurnCount == DuelTurns)
        {
            routines.Run(BattleResult());
            yield break;
        }
        var steps = HasActor ? UnitTurn(Actor)
            : battleKind == battleKind.ActingSide.Phase ? AfterUnits()
            : WandPhase(battleKind.ActingSide);
        foreach (var wait in steps)
            yield return wait;
    }

    IEnumerable<Wait> AfterUnits()
    {
        if (battleKind == BattlePhase.Monsters && map.earthquake && random.Range(0, QuakeOdds) == 0)
            foreach (var wait in Quake())
                yield return wait;
        NextPhase();
    }

    void NextPhase()
    {
        var last = mode.IsPartyFight ? BattlePhase.MonsterWand : BattlePhase.Monsters;
        (battleKind, battleNumber) = (battleKind == last ? BattlePhase.Colleagues : battleKind + 1, 0);
        turnCounted &= battleKind != OpeningPhase;
        StartBattleChange();
    }

    void CountTurn()
    {
        turnCounted = true;
        battleScore.missionTurnCount++;
        ShowTurn();
    }

    /// <summary>Puts the cycle before its first turn.</summary>
    void ResetTurns()
    {
        (battleKind, battleNumber, battleAction, myBattleTurn, turnCounted) =
            (BattlePhase.Colleagues, 0, (true, true), true, false);
        battleScore.missionTurnCount = 0;
        ShowTurn();
    }

    void ShowTurn() => battleScreen.Status.battleTurnText.Text = TurnText;

    string TurnText => mode == BattleMode.Duel
        ? languageInfo.remainingTurn + Turns(DuelTurns - battleScore.missionTurnCount)
        : languageInfo.turnNumber.Fill(Math.Max(1, battleScore.missionTurnCount));

    string Turns(int count) => $"{count}{(count == 1 ? languageInfo.oneTurn : languageInfo.turn)}";
}
