/*
 * Looks for two kinds of damage in a player's record: balances below zero, and differences from
 * what the server holds. For the second, the stored snapshot is loaded into a fresh record, and
 * both records are flattened by reflection into sets of "path = value" texts. Comparing sets lets
 * a failure list just the values that differ.
 */
using System.Collections;

namespace Stepstone.Playtest;

/// <summary>Checks a player's record in memory, by itself and against the one on the server.</summary>
static class RecordAudit
{
    /// <summary>What holds for the run only, and the two lists that are compared as pairs.</summary>
    static readonly string[] NotCompared =
    [
        nameof(ResourceInfo.state), nameof(ResourceInfo.autoBattle), nameof(ResourceInfo.towerNumber),
        nameof(ResourceInfo.sceneLoad), nameof(ResourceInfo.colleagueDeployment), nameof(ResourceInfo.colleagueDeploymentKind),
    ];

    public static void CheckBalances(ResourceInfo record)
    {
        // The single balances become one more row beside the stocks, so one test covers both. Min
        // throws on an empty row.
        int[] counts = [record.dia, record.topaz, record.normalBox, record.luxuryBox, record.stamina];
        var stocks = record.equipmentScrollInfo.Concat(record.skillScrollInfo).Concat(record.equipmentPiecesInfo);
        if (record.money < 0 || stocks.Append(counts).Any(row => row.Min() < 0))
        {
            // The texts are built only after a failure, and the search takes in the whole record,
            // not just the balances tested.
            var negative = Values("", record).Where(value => value.Contains("= -"));
            throw new PlaytestException($"A balance is negative: {string.Join(", ", negative)}");
        }
    }

    public static void CheckSaved(ResourceInfo record, Snapshot stored, XmlParse data)
    {
        var loaded = new ResourceInfo();
        new RecordReader(stored, data).ServerLoad(loaded);
        var (held, saved) = (Values(record), Values(loaded));
        if (!held.SetEquals(saved))
        {
            // A changed value shows up on both sides: 50 dia held and 40 saved give "/dia = 50" in
            // the first list and "/dia = 40" in the second.
            throw new PlaytestException($"The record is not what was saved.\nIn memory: {string.Join(", ", held.Except(saved))}"
                + $"\nOn the server: {string.Join(", ", saved.Except(held))}");
        }
    }

    /// <summary>
    /// Slot and index are joined by position, so the order of the pairs does not count: slots 4, 7
    /// with indices 2, 0 equal slots 7, 4 with 0, 2.
    /// </summary>
    static HashSet<string> Values(ResourceInfo record) =>
    [
        .. Values("", record),
        .. record.colleagueDeployment.Zip(record.colleagueDeploymentKind, (slot, index) => $"slot {slot} = {index}"),
    ];

    /// <summary>Every plain value below an object as "path = value", cut as a load cuts it.</summary>
    static IEnumerable<string> Values(string path, object? value) => value switch
    {
        BigNumber number => [$"{path} = {number.Truncate()}"],
        DateTime time => [$"{path} = {RecordKeys.TimeText(time)}"],
        null or string or ValueType => [$"{path} = {value}"],
        IEnumerable items => items.Cast<object>().SelectMany((item, index) => Values($"{path}/{index}", item)),
        _ => value.GetType().GetProperties().Where(property => !NotCompared.Contains(property.Name))
            .SelectMany(property => Values($"{path}/{property.Name}", property.GetValue(value))),
    };
}
