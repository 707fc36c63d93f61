/*
 * Runs the window in which a tower run is chosen and started. The choice lives in
 * resourceInfo.towerNumber: opening, changing direction and picking a group each write it, and the
 * window is then drawn from it. StartTowerRun settles the automatic setting and the first caption
 * number before the battle begins.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The number in the caption of the run's first floor.</summary>
    int towerNumberSave = 1;

    /// <summary>The enemies on each floor of the floor list.</summary>
    Roster[] towerRosters = [];

    TowerWindow tower => mapManager.Tower;
    int BasementRecordFloor => TowerFloor.BasementRecord(resourceInfo);

    /// <summary>A group that has never been won must be played by hand.</summary>
    bool IsOnRecordFloor =>
        resourceInfo.towerNumber == resourceInfo.towerOfInfiniteMax || resourceInfo.towerNumber == BasementRecordFloor;

    void OpenTowerWindow()
    {
        (resourceInfo.towerNumber, resourceInfo.autoBattle) = (resourceInfo.towerOfInfiniteMax, false);
        ShowTowerWindow();
    }

    void ShowTowerWindow()
    {
        mode = BattleMode.Tower;
        mapManager.Show(tower.towerOfInfiniteObject);
        tower.Picker.Open(resourceInfo.towerNumber, BasementRecordFloor, resourceInfo.towerOfInfiniteMax, ChooseTowerGroup);
        PartyRowReset(tower.Party);
        ChooseTowerGroup(resourceInfo.towerNumber);
    }

    void ChooseTowerGroup(int firstFloor)
    {
        resourceInfo.towerNumber = firstFloor;
        tower.ShowGroup(
            towerFloor, Math.Abs(towerFloor.IsBasement ? resourceInfo.towerOfInfiniteMin : resourceInfo.towerOfInfiniteMax));
        // On a record floor the switch only looks off; autoBattle keeps its value, so picking a
        // group already won brings it back. StartTowerRun is what clears it.
        tower.StartBar.Show(resourceInfo.autoBattle && !IsOnRecordFloor, allowed: !IsOnRecordFloor);
    }

    void ChangeTowerDirection()
    {
        resourceInfo.towerNumber = towerFloor.IsBasement ? resourceInfo.towerOfInfiniteMax : BasementRecordFloor;
        ShowTowerWindow();
    }

    void StartTowerRun()
    {
        resourceInfo.autoBattle &= !IsOnRecordFloor;
        // PayTowerRun adds each reward's position to this number: from index 5 the captions are
        // those of 6, 7, 8 and so on.
        towerNumberSave = towerFloor.Index + 1;
        StartBattle();
    }

    void OpenFloorList()
    {
        TowerFloor[] floors = [.. Enumerable.Range(0, TowerFloor.GroupSize).Select(towerFloor.Further)];
        // Kept in the order of the rows, so that a row's position also finds its roster.
        towerRosters = [.. floors.Select(TowerRoster)];
        tower.FloorList.Open(floors.Zip(towerRosters, (floor, enemies) => new FloorList.Floor(
            floor.Caption, ChangeString(enemies.AverageCombatPower),
            enemies.Entries.ConvertAll(entry => (EnemyLook(entry.kind).Icon, entry.number)))));
    }
}
