namespace Stepstone.Backend.Tests;

public sealed class RoomTests
{
    /// <summary>A room refuses, in every build, a change that would break the order of its locks, and leaves its counts as they were.</summary>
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

    /// <summary>
    /// A growth past the room cuts, of the address that holds the most past the shares, the connection that holds the
    /// most, while that address holds more than the growing one's would; the counts of each address follow every change
    /// and every cut.
    /// </summary>
    [Fact]
    public void A_growth_past_the_room_cuts_the_most_of_the_address_that_holds_the_most_while_that_is_more_than_its_own()
    {
        var room = new Room(share: 10, most: 100, holdFor: TimeSpan.FromHours(1));
        var cut = new List<string>();
        var (a1, a2, b1, c1, d1, e1) = (Held("a", "a1"), Held("a", "a2"), Held("b", "b1"), Held("c", "c1"), Held("d", "d1"), Held("e", "e1"));
        Assert.True(room.Change(a1, 40));
        Assert.True(room.Change(a2, 30));
        Assert.True(room.Change(b1, 50));

        // a holds 50 past the shares, b 40: c's 30 takes a's most.
        Assert.True(room.Change(c1, 40));
        Assert.Equal(["a1"], cut);
        Assert.False(room.Change(a1, 1));
        // b holds the most, and would only cut its own.
        Assert.False(room.Change(b1, 30));
        // What a connection past its share gives back is its address's no more: a holds 5.
        Assert.True(room.Change(a2, -15));
        Assert.Equal(75, room.Bytes);
        // d's 35 takes b's 40, the most.
        Assert.True(room.Change(d1, 45));
        Assert.Equal(["a1", "b1"], cut);
        Assert.Equal(70, room.Bytes);
        // Now c and d hold 30 and 35: a would then hold more than d, and e less.
        Assert.False(room.Change(a2, 40));
        Assert.True(room.Change(e1, 42));
        Assert.Equal(["a1", "b1", "d1"], cut);
        Assert.Equal(67, room.Bytes);

        Room.Held Held(string address, string name) => new(address, () => cut.Add(name));
    }

    /// <summary>Once a connection has held more than its share too long, it is cut first, whichever address holds the most.</summary>
    [Fact]
    public void A_growth_past_the_room_cuts_first_the_connection_past_its_share_longest_once_that_is_too_long()
    {
        var room = new Room(share: 10, most: 50, holdFor: TimeSpan.Zero);
        var cut = new List<string>();
        var (x, y, z, w) = (Held("x", "x"), Held("y", "y"), Held("y", "z"), Held("w", "w"));
        Assert.True(room.Change(x, 20));
        Assert.True(room.Change(y, 30));
        Assert.True(room.Change(z, 15));
        Thread.Sleep(1);

        // x goes, the first to have gone past its share, though no address holds more than w's would.
        Assert.True(room.Change(w, 35));
        Assert.Equal(["x"], cut);
        // The growing one aside, the next to have gone past go in turn until the growth fits.
        Assert.True(room.Change(y, 10));
        Assert.Equal(["x", "z", "w"], cut);
        Assert.Equal(30, room.Bytes);

        Room.Held Held(string address, string name) => new(address, () => cut.Add(name));
    }
}
