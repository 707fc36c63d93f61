/*
 * Plays an earthquake between the monsters' phase and the next: a warning, the shakes, then the
 * changed map laid out row by row. AfterUnits steps through it before calling NextPhase, so no
 * unit acts meanwhile.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const int QuakeShakes = 5;
    const float QuakeWarningSeconds = 1.5f;
    const float QuakeRowSeconds = 0.05f;

    IEnumerable<Wait> Quake()
    {
        battleCamera.GlideTo(Vector2.Zero, seconds: 0.3f);
        battleCamera.ZoomTo(BattleCamera.Widest);
        battleScreen.News.BattleInfo(languageInfo.earthquakeAlert, earthquake: true);
        yield return Wait.RealSeconds(QuakeWarningSeconds);

        PlaySound(Cue.Quake);
        for (int shake = 0; shake < QuakeShakes; shake++)
        {
            board.Shake(hard: true);
            yield return Wait.RealSeconds(board.criticalTweenPosition.duration);
        }

        MapDraws.Quake(map, [.. colleagueBattleList.Select(unit => unit.roadMoveVector)], random);
        for (int row = 0; row < map.Grid.Rows; row++)
        {
            board.RelayRow(map, row);
            yield return Wait.RealSeconds(QuakeRowSeconds);
        }
        // Units are placed last because PlaceOf works from the map, which the quake has just
        // changed; the cells they stand on stay the same.
        foreach (var unit in battlefield.Units)
            unit.battleInfo.Node.Position = board.PlaceOf(unit, map);
        battleCamera.ZoomBack();
    }
}
