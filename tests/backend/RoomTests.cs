namespace Stepstone.Backend.Tests;

/// <summary>A room refuses, in every build, a change that would break the order of its locks, and leaves its counts as they were.</summary>
public sealed class RoomTests
{
    [Fact]
    public void A_change_that_breaks_the_order_of_the_locks_is_refused_and_changes_nothing()
    {
        var room = new Room(share: 10, most: 100);
        var cuttable = new Room.Held("address", cut: null);

        // Past its share, a connection that can be cut needs the gate, which is never taken under its own lock.
        lock (cuttable)
            Assert.Throws<InvalidOperationException>(() => room.Change(cuttable, 20));
        Assert.Throws<InvalidOperationException>(() => room.Add(cuttable, 20));

        Assert.Equal((0, 0), (cuttable.Bytes, room.Bytes));
        Assert.True(room.Change(cuttable, 20));
        Assert.Equal((20, 10), (cuttable.Bytes, room.Bytes));
    }
}
