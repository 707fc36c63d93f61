/*
 * Checks the host's node tree, scene loading, clips, layout, drawing and saved settings. The tests
 * build a small tree under the host's root, step or arrange it by hand, and compare the outcome.
 * Where the order of events matters, Probe components write into one shared list, with a name in
 * front when there are several of them. The settings tests work on temporary files and delete them
 * at the end.
 */
namespace Stepstone.Engine.Tests;

public sealed class SceneTests
{
    readonly Host host = new();
    readonly List<string> log = [];

    [Fact]
    public void Events_follow_the_nodes_life_also_through_its_parent()
    {
        var probe = new Probe(log);
        var parent = new Node("", probe).Hidden();
        host.Root.Add(parent);
        Assert.Empty(log);

        parent.Show();
        Assert.Equal(["create", "on"], log);
        host.Run(1);
        parent.Hide();
        // Hiding the parent switches the probe off but leaves its own node's flag as it was, which
        // is why showing the parent is enough to switch it on again.
        Assert.True(probe.Node.Shown);
        host.Run(1);
        parent.Show();
        host.Run(1);
        parent.Destroy();

        // The second showing brings "on" but no second "create" or "start", and the frame that ran
        // while the parent was hidden left no "frame".
        Assert.Equal(["create", "on", "start", "frame", "off", "on", "frame", "off", "destroy"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_node_may_hide_or_destroy_itself_in_its_own_event(bool destroy)
    {
        var first = new Node();
        first.Attach(new Probe(log, "first ") { WhenSwitchedOn = destroy ? first.Destroy : first.Hide });
        host.Root.Add(new Node("", first, new Probe(log, "second ")));
        host.Run(1);

        // The filter drops "create", "start" and "destroy", so that hiding and destroying can
        // share one expected list. The first probe gets no frame, and its sibling is still
        // switched on.
        Assert.Equal(
            ["first on", "first off", "second on", "second frame"],
            log.Where(line => line.Split(' ')[1] is "on" or "off" or "frame"));
    }

    [Fact]
    public void A_load_is_held_until_allowed_and_a_replacing_one_wins_over_it()
    {
        host.Scenes.Replace(() => new Probe(log, "old "));
        var held = host.Scenes.Load(() => new Node("Held"), additive: true);
        host.Run(10);
        Assert.Equal((SceneLoad.HeldProgress, false), (held.Progress, held.IsDone));

        host.Scenes.Persistent.Add(new Probe(log, "kept "));
        host.Time.Scale = 0;
        // The replacing load is allowed at once and takes over. The held one is allowed only
        // afterwards and must never finish. The replacement also sets the time scale back from 0
        // to 1 and spares what hangs under Persistent.
        host.Scenes.Load(() => new Node("New")).AllowActivation = true;
        host.Run(5);
        held.AllowActivation = true;
        host.Run(5);

        Assert.Equal(("New", false, 1f), (host.Scenes.Current!.Name, held.IsDone, host.Time.Scale));
        Assert.Contains("old destroy", log);
        Assert.DoesNotContain("kept off", log);
    }

    [Fact]
    public void A_clip_raises_each_hit_once_even_in_one_long_frame_and_starts_over_when_shown()
    {
        float posed = -1;
        int hits = 0;
        var clip = new Clip(1, seconds => posed = seconds, 0.1f, 0.2f, 0.9f);
        clip.Hit += () => hits++;
        host.Root.Add(clip);
        host.Time.Scale = 2;

        // At scale 2 this step covers 0.5 seconds and passes the hits at 0.1 and 0.2 together. The
        // next one runs far past the end, so the pose stops at the clip's length of 1 and the hit
        // at 0.9 makes three.
        host.Step(0.25f);
        Assert.Equal((2, 0.5f), (hits, posed));
        host.Step(5);
        host.Step(5);
        Assert.Equal((3, 1f), (hits, posed));
        clip.Node.Hide();
        clip.Node.Show();
        Assert.Equal(0, posed);
        host.Step(5);
        Assert.Equal(6, hits);
    }

    [Fact]
    public void A_row_shares_its_room_and_a_label_wraps_then_shrinks_then_says_that_it_overflows()
    {
        var (rigid, label) = (new Node().Sized(100, 10), new Label("one two three four five six") { Wraps = true });
        var row = new Row { Gap = 20, Padding = new(10, 0) }.Holding(rigid, label.Growing()).Wide(260);
        host.Root.Add(row);
        host.Arrange();
        // Padding takes 2 * 10, the gap 20 and the rigid node 100, which leaves 260 - 140 = 120
        // for the growing label. Positions count from the row's centre, so the rigid node lies at
        // -130 + 10 + 50 = -70.
        Assert.Equal((-70f, 120f), (rigid.LocalPosition.X, label.Node.Size.X));
        Assert.True(row.Node.Size.Y > 2 * label.FontSize);

        label.Tall(2.5f * label.FontSize);
        host.Arrange();
        Assert.False(label.Overflows);
        label.Tall(label.FontSize);
        host.Arrange();
        Assert.True(label.Overflows);
    }

    [Fact]
    public void A_frame_in_which_nothing_changes_allocates_nothing()
    {
        host.Root.Add(new Column()
            .Holding(new Label("Text") { Wraps = true }, new Row().Holding(new Plate(Color.White).Sized(9, 9)))
            .Wide(99));
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(64, 36));
        using var renderer = new Renderer(host);
        var canvas = surface.Canvas;
        // The first frame may allocate while it lays out and draws; only the second one is
        // measured.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Frame()
        {
            host.Step(HostStepping.Frame);
            renderer.Draw(canvas, 64, 36);
        }
    }

    [Fact]
    public void Settings_outlive_the_run_and_a_damaged_file_reads_as_empty()
    {
        string path = Path.GetTempFileName();
        File.WriteAllText(path, "{\"Volume\":");
        var settings = new Settings(path);
        Assert.Equal((0f, ""), (settings.GetFloat("Volume"), settings.GetString("Name")));

        settings.SetFloat("Volume", 0.25f);
        // There is no call of Flush here: one frame of a host that owns the settings must be
        // enough to write them.
        new Host(settings).Run(1);

        Assert.Equal(0.25f, new Settings(path).GetFloat("Volume"));
        File.Delete(path);
    }

    [Fact]
    public void Settings_that_cannot_be_saved_wait_in_memory_and_say_so_once()
    {
        var folder = Directory.CreateTempSubdirectory("stepstone-");
        string path = Path.Combine(folder.FullName, "settings.json");
        Directory.CreateDirectory(path);
        Assert.Contains($"{path} is a folder", Assert.Throws<IOException>(() => new Settings(path)).Message);
        Directory.Delete(path);

        var settings = new Settings(path);
        var told = new List<Exception>();
        settings.Unsaved += told.Add;
        // A disk that is full, as the device that is always full shows it.
        File.CreateSymbolicLink(path + ".new", "/dev/full");
        // Saving writes to the ".new" path first, so the link makes both flushes fail, yet Unsaved
        // is raised once. With the link gone, the last Flush saves the 3 although nothing was set
        // since the failure.
        settings.SetInt("Speed", 2);
        settings.Flush();
        settings.SetInt("Speed", 3);
        settings.Flush();
        File.Delete(path + ".new");
        settings.Flush();

        // 28 is the Linux error number for no space left on the device.
        Assert.Equal(28, Assert.Single(told).HResult);
        Assert.Equal(3, new Settings(path).GetInt("Speed"));
        folder.Delete(recursive: true);
    }
}
