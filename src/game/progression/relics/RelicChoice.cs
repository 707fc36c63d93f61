namespace Stepstone.Game;

public enum RelicTab { List = 0, Evolution = 1, Synthesis = 2 }

/// <summary>
/// A tab of the relic window with the materials chosen in it. Relics are named by their place among the player's.
/// </summary>
public sealed class RelicChoice(RelicTab tab, IReadOnlyList<RelicsInfoData> relics)
{
    public const int MostMaterials = 3;

    const int SynthesisMaterials = 2;

    public RelicTab Tab => tab;
    public List<int> Materials { get; } = [];
    public int Slots => tab switch { RelicTab.Evolution => MostMaterials, RelicTab.Synthesis => SynthesisMaterials, _ => 0 };
    public bool IsComplete => Slots > 0 && Materials.Count == Slots;

    /// <summary>The rating of what the materials make; null until one is chosen.</summary>
    public Rating? Outcome => tab == RelicTab.Evolution ? MaterialRating + 1 : MaterialRating;

    Rating? MaterialRating => Materials is [var first, ..] ? relics[first].rating : null;

    /// <summary>The relics that the tab offers, in the order in which it lists them.</summary>
    public IEnumerable<int> Listed() => relics.Index()
        .Where(entry => tab == RelicTab.List || !Materials.Contains(entry.Index) && IsMaterial(entry.Item))
        .OrderBy(entry => (entry.Item.newCheck, !entry.Item.equip, !entry.Item.unsealing))
        .ThenByDescending(entry => entry.Item.rating)
        .ThenBy(entry => ResourceInfo.RelicsType(entry.Item.type))
        .ThenByDescending(entry => entry.Item.effectAbility)
        .Select(entry => entry.Index);

    bool IsMaterial(RelicsInfoData relic) => !relic.equip && relic.rating == (MaterialRating ?? relic.rating)
        && (!RelicSockets.ComesSealed(relic.rating)
            || (tab == RelicTab.Evolution ? !relic.unsealing && relic.rating < Rating.Legend : relic.unsealing));
}
