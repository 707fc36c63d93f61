/*
 * Checks how touches, wheel turns and keys given to a host become clicks, scrolling, slider values
 * and edited text. Each test puts controls under the host's root and sends input in canvas units
 * from the centre, y growing upward. Controls made by Clickable add their names to one shared list
 * in the order clicked; xUnit makes a new instance for each test, so that list, the host and the
 * clipboard start fresh. A test that queues keys or presses itself calls TakeInput before it reads
 * their effect.
 */
namespace Stepstone.Engine.Tests;

public sealed class InputTests : IClipboard
{
    readonly Host host;
    readonly List<string> clicks = [];

    public InputTests() => host = new(clipboard: this);

    /// <summary>
    /// The host's clipboard is the test itself: what a field cuts lands here, and what it pastes
    /// comes from here.
    /// </summary>
    public string Text { get; set; } = "";

    /// <summary>
    /// Later siblings lie in front. At 80 a point is past the front's half width of 50 but within
    /// the back's 100. The cover has no button, yet keeps the touch from both until it lets touches
    /// through.
    /// </summary>
    [Fact]
    public void A_click_goes_to_the_frontmost_control_once_and_only_if_released_on_it()
    {
        var cover = new TouchArea().Sized(100, 100).Hidden();
        host.Root.Add(Clickable("back").Sized(200, 200), Clickable("front").Sized(100, 100), cover);

        host.Touch(new Vector2(0, 0));
        host.Touch(new Vector2(80, 0));
        host.Touch(new(0, 0), new(80, 0));
        cover.Node.Show();
        host.Touch(new Vector2(0, 0));
        cover.LetsTouchesThrough = true;
        host.Touch(new Vector2(0, 0));

        Assert.Equal(["front", "back", "front"], clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_handed_on_twice_by_the_window_system_acts_once_while_a_hand_can_click_twice(bool frameBetween)
    {
        // The first opens a window over the spot, whose control a second click there would press.
        var beneath = Clickable("window").Sized(100, 100).Hidden();
        var opener = Clickable("opener").Sized(100, 100);
        opener.Node.Get<Button>().Clicked += beneath.Node.Show;
        // Added last, the window lies over the opener once shown, so a repeated click that was let
        // through would add its name at once.
        host.Root.Add(opener, beneath);

        // Back to back, as a window manager passes on a quick click; then a hand's double click, and a quick click elsewhere.
        Click(Vector2.Zero, 0, 0.1, 0.3, 0.4);
        // Presses 200 ms apart both count, and so does one 0.2 ms after a release but 10 units
        // away: three window clicks.
        Click(Vector2.Zero, 500, 560, 700, 760);
        Click(new Vector2(10, 0), 760.2, 760.3);

        Assert.Equal(["opener", "window", "window", "window"], clicks);

        // Times alternate press and release, press first; without a frame between, all of them
        // wait to be taken together.
        void Click(Vector2 point, params double[] milliseconds)
        {
            host.Input.MoveTo(point);
            for (int i = 0; i < milliseconds.Length; i++)
            {
                var at = TimeSpan.FromMilliseconds(milliseconds[i]);
                if (i % 2 == 0)
                    host.Input.Press(at);
                else
                    host.Input.Release(at);
                if (frameBetween)
                    host.TakeInput();
            }
            host.TakeInput();
        }
    }

    /// <summary>
    /// The hits and misses on the axes hold only for a zoom near 4. There (120, 50) is (30, 12.5)
    /// from the marker's centre: inside its 64 by 32 box, but 30/32 + 12.5/16 is over 1, so outside
    /// the diamond.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(120, 0, true)]
    [InlineData(120, 50, false)]
    [InlineData(0, -60, true)]
    [InlineData(0, -68, false)]
    public void A_marker_is_hit_by_its_diamond_through_the_zoomed_camera(float x, float y, bool hit)
    {
        var marker = Clickable("cell").Sized(64, 32).At(100, 50);
        marker.TouchShape = TouchShape.Diamond;
        host.Root.Add(new Layer(host.BoardCamera, mask: 1).Holding(marker));
        (host.BoardCamera.Position, host.BoardCamera.Size) = (new(100, 50), 0.3f);

        host.Touch(new Vector2(x, y));

        Assert.Equal(hit ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void An_area_within_a_picture_takes_only_what_lands_on_what_is_drawn_even_at_its_very_edge()
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            // Only the lower half is drawn.
            File.WriteAllText(Path.Combine(folder.FullName, "half.svg"),
                "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\">"
                + "<rect y=\"50\" width=\"100\" height=\"50\"/></svg>");
            File.WriteAllText(Path.Combine(folder.FullName, "catalogue.xml"),
                "<Catalogue><Picture name=\"half\" file=\"half.svg\"/></Catalogue>");
            var picture = new Image(new Pictures(folder.FullName).Get("half")) { TouchAlpha = 0.5f }.Sized(100, 100);
            picture.Node.Add(Clickable("drawn", within: picture).Sized(100, 100));
            host.Root.Add(Clickable("behind").Sized(100, 100), picture);

            // With y upward, 25 falls on the clear upper half and goes on to the control behind.
            host.Touch(new Vector2(0, 25));
            host.Touch(new Vector2(0, -25));
            // Points a rounding away from the top and the bottom edge.
            for (float bottom = -50; bottom < -49.9999f; bottom = MathF.BitIncrement(bottom))
                host.Touch(new Vector2(0, bottom), new Vector2(0, -bottom));

            // Clicks from the edge touches are not compared; those touches only have to leave no
            // fault.
            Assert.Equal(["behind", "drawn"], clicks[..2]);
            Assert.Empty(host.Faults.Entries);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_layer_that_is_switched_off_or_culled_takes_no_touch()
    {
        // Mask 2 shares no bit with the culling mask of 1 set below, so the camera then leaves
        // this layer out.
        var layer = new Layer(host.CanvasCamera, mask: 2).Holding(Clickable("layer").Sized(50, 50));
        host.Root.Add(Clickable("beneath").Sized(50, 50), layer);

        layer.TakesTouches = false;
        host.Touch(Vector2.Zero);
        (layer.TakesTouches, host.CanvasCamera.CullingMask) = (true, 1);
        host.Touch(Vector2.Zero);

        Assert.Equal(["beneath", "beneath"], clicks);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_without_a_click_and_what_is_cut_off_cannot_be_touched()
    {
        var column = new Column().Holding([.. Enumerable.Range(0, 5).Select(row => Clickable($"{row}").Tall(100).Node)]);
        var list = new ScrollView(column).Sized(100, 200);
        host.Root.Add(list);

        host.Touch(new Vector2(0, -150));
        // Five rows of 100 in a view of 200 leave 300 to scroll, so 75 upward takes the position
        // from 1, the top, to 0.75 or less. Row 1 moves along under the pointer and would click if
        // a drag counted as one.
        host.Touch(new(0, -90), new(0, -15));
        Assert.InRange(list.NormalizedPosition, 0.5f, 0.75f);
        host.Input.TurnWheel(-100);
        host.Touch(new Vector2(0, -50));

        Assert.Equal(0, list.NormalizedPosition);
        Assert.Equal(["4"], clicks);
    }

    [Fact]
    public void A_slider_reports_only_real_changes_whoever_makes_them()
    {
        var slider = new Slider { Max = 10 }.Sized(100, 20).With(new TouchArea());
        var values = new List<float>();
        slider.Changed += () => values.Add(slider.Value);
        host.Root.Add(slider);

        slider.Value = 3;
        slider.Value = 3;
        // On a width of 100 centred at 0, 20 is 70% along, so 7; 500 is held to 10. Lowering Max
        // then pulls the value to 4, which is reported too.
        host.Touch(new(20, 0), new(500, 90));
        slider.Max = 4;

        Assert.Equal([3, 7, 10, 4], values);
    }

    [Fact]
    public void A_field_edits_whole_letters_within_its_limit_and_keeps_a_masked_text_to_itself()
    {
        var shown = new Label();
        var secret = new InputField(shown, new Label(), 0) { Masked = true }.Sized(200, 40).At(0, 100);
        var field = new InputField(new Label(), new Label(), 0) { MaxLength = 6, TakesFocus = true, Next = secret }
            .Sized(200, 40);
        host.Root.Add(field, secret);
        var input = host.Input;

        // The limit counts UTF-16 units: the emoji takes two of the 6, and the line break is
        // dropped.
        input.Type("a😀한\nbcdef");
        host.TakeInput();
        Assert.Equal("a😀한bc", field.Text);
        foreach (var key in new[] { Key.Home, Key.Right, Key.Delete, Key.End })
            input.PressKey(key);
        input.PressKey(Key.Left, shift: true);
        input.PressKey(Key.Left, shift: true);
        // Tab moves on to the masked field, which takes the cut "bc" twice. Its Copy leaves the
        // clipboard at "bc", not "bcbc".
        foreach (var key in new[] { Key.Cut, Key.Tab, Key.Paste, Key.Paste, Key.SelectAll, Key.Copy })
            input.PressKey(key);
        host.TakeInput();

        Assert.Equal(("a한", "bcbc", "••••", "bc"), (field.Text, secret.Text, shown.Text, Text));
    }

    TouchArea Clickable(string name, Graphic? within = null)
    {
        var area = new TouchArea { Within = within };
        area.Node.Attach(new Button()).Clicked += () => clicks.Add(name);
        return area;
    }
}
