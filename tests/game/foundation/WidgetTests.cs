/*
 * Drives a pool, a tween, held presses and a dragged icon on a bare Host, without a server or a
 * player. The nodes hang under the host's root, and where time matters Run steps the host by whole
 * frames of one fixed length, so the outcome follows stepped time and not the speed of the
 * machine. xUnit makes a new instance for each case, so no case sees the host of another.
 */
namespace Stepstone.Game.Tests;

public sealed class WidgetTests
{
    readonly Host host = new();

    [Fact]
    public void A_pool_hands_out_its_lowest_free_item_and_grows_when_none_is_free()
    {
        var pool = new MapAlphaPool<Node>(() => new Node(), host.Root, count: 1);
        var (first, second) = (pool.NewItem(host.Root, new(1, 1), 0, 0), pool.NewItem(host.Root, new(2, 2), 3, 4));

        // Switching items off does not free them: the next item is a third one, and only
        // RemoveItem gives one back.
        pool.ActiveItem(false, MapAlphaPool<Node>.EveryRow, 0);
        Assert.DoesNotContain(pool.NewItem(host.Root), new[] { first, second });
        pool.RemoveItem(3, 4);
        pool.RemoveItem(first);

        // Both are free now and the first made comes back. The count of 2 is this one and the
        // third, so it counts items in use.
        Assert.Same(first, pool.NewItem(host.Root, new(5, 5), 1, 1));
        Assert.Equal((true, new Vector2(5, 5), 2), (first.Shown, first.LocalPosition, pool.Count()));
    }

    [Fact]
    public void A_tween_starts_at_once_freezes_with_the_pause_and_ends_on_its_last_value()
    {
        var tween = new TweenPosition
        {
            from = new(10, 0),
            to = new(20, 0),
            duration = 1,
            realTime = true,
            playOnSwitchOn = true,
        };
        host.Root.Add(tween);
        Assert.Equal(10, tween.Node.Position.X);

        Run(0.5f);
        host.Routines.PauseAll();
        Run(1);
        // Half of the way is 15; the paused second adds nothing, although realTime is set.
        Assert.Equal(15, tween.Node.Position.X, 0.01f);
        host.Routines.ResumeAll();
        Run(0.6f);

        Assert.Equal((20, false), (tween.Node.Position.X, tween.playing));
    }

    [Theory]
    [InlineData(0.46f, 0, 0, 1)]
    [InlineData(0.52f, 1, 1, 0)]
    [InlineData(1.02f, 1, 6, 0)]
    public void A_held_press_reports_from_half_a_second_on_and_is_then_no_click(
        float seconds, int longPresses, int repeats, int clicks)
    {
        var seen = (LongPresses: 0, Repeats: 0, Clicks: 0);
        var node = new TouchArea().Sized(50, 50).Node;
        node.Attach(new LongButton()).onLongClick += () => seen.LongPresses++;
        node.Attach(new LongContinuingButton()).onLongClick += () => seen.Repeats++;
        node.Attach(new Button()).Clicked += () => seen.Clicks++;
        host.Root.Add(node);
        // At triple speed 0.46 s would already be long if scaled time counted, so presses are
        // measured unscaled.
        host.Time.Scale = 3;

        host.Input.MoveTo(default);
        host.Input.Press();
        Run(seconds);
        host.Input.Release();
        Run(1);

        Assert.Equal((longPresses, repeats, clicks), seen);
    }

    [Fact]
    public void An_icon_left_in_mid_drag_is_back_in_place_and_clickable_when_shown_again()
    {
        var button = new Button();
        var drag = new ButtonDrag(kind: 0, button, (_, _) => Assert.Fail("Nothing was dropped."));
        host.Root.Add(button.With(drag).At(5, 5));
        drag.OnDragBegin(default);
        drag.OnDrag(new(200, 0));
        Assert.False(button.Enabled);

        // Hiding has to undo the drag by itself, as no end of it is sent.
        button.Node.Hide();
        button.Node.Show();

        Assert.Equal((true, new Vector2(5, 5)), (button.Enabled, button.Node.Position));
    }

    void Run(float seconds)
    {
        for (int frame = 0; frame < MathF.Round(seconds / TestWorld.FrameSeconds); frame++)
            host.Step(TestWorld.FrameSeconds);
    }
}
