namespace Stepstone.Game;

/// <summary>Edits the player's party. A slot holds one colleague at most, and a colleague one slot.</summary>
public sealed class Formation(ResourceInfo player)
{
    public const int PartySlots = Battlefield.UnitSlots;

    /// <summary>The lowest slot that nobody stands in.</summary>
    public int? FreeSlot => Enumerable.Range(0, PartySlots).Except(Slots).Cast<int?>().FirstOrDefault();

    List<int> Slots => player.colleagueDeployment;
    List<int> Members => player.colleagueDeploymentKind;

    public int? OccupantOf(int slot) => Slots.IndexOf(slot) is >= 0 and var entry ? Members[entry] : null;

    /// <summary>Takes a colleague out of the party, or puts one in its lowest free slot.</summary>
    public void Toggle(int colleague)
    {
        if (!Withdraw(colleague) && FreeSlot is { } free)
            Insert(free, colleague);
    }

    /// <summary>Whoever stood on the slot takes the colleague's old one, or leaves the party if there was none.</summary>
    public void Drop(int colleague, int slot)
    {
        var (from, to) = (Members.IndexOf(colleague), Slots.IndexOf(slot));
        if (to < 0)
        {
            Withdraw(colleague);
            Insert(slot, colleague);
            return;
        }
        if (from >= 0)
            Members[from] = Members[to];
        Members[to] = colleague;
    }

    bool Withdraw(int colleague)
    {
        int entry = Members.IndexOf(colleague);
        if (entry < 0)
            return false;
        Slots.RemoveAt(entry);
        Members.RemoveAt(entry);
        return true;
    }

    void Insert(int slot, int colleague)
    {
        int entry = Slots.Count(taken => taken < slot);
        Slots.Insert(entry, slot);
        Members.Insert(entry, colleague);
    }
}
