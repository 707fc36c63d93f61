namespace Stepstone.Engine.Tests;

public sealed class DrawingTests
{
    [Fact]
    public void Pictures_off_screen_are_kept_up_to_a_window_of_pixels_and_those_on_screen_always()
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "square.svg"),
                "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"10\" height=\"10\"/></svg>");
            File.WriteAllText(Path.Combine(folder.FullName, "catalogue.xml"), "<Catalogue>"
                + string.Concat(Enumerable.Range(0, 5).Select(index => $"<Picture name=\"{index}\" file=\"square.svg\"/>"))
                + "</Catalogue>");
            var pictures = new Pictures(folder.FullName);
            var host = new Host();
            // A tenth of the canvas, so each picture is 50 pixels square: 10,000 bytes against a window's 36,864.
            Node[] shown = [.. Enumerable.Range(0, 5).Select(index => new Image(pictures.Get($"{index}")).Sized(500, 500).Node)];
            host.Root.Add(shown);
            using var renderer = new Renderer(host, waitForPictures: true);
            void Draw(int frames)
            {
                for (int frame = 0; frame < frames; frame++)
                    renderer.Snapshot(128, 72).Dispose();
            }

            Draw(5);
            Assert.Equal(5, host.Work.Pictures);
            foreach (var node in shown[1..])
                node.Hide();
            Draw(5);
            foreach (var node in shown)
                node.Show();
            Draw(1);

            // One of the four left off screen went, which made 40,000 bytes a window's worth again.
            Assert.Equal(6, host.Work.Pictures);
            Assert.Empty(host.Faults.Entries);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
