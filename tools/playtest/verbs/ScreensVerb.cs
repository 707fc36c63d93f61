using System.CommandLine;

namespace Stepstone.Playtest;

/// <summary>
/// Walks the game by clicks, saves a picture of every screen, and fails on text that is cut off or unfilled, and on an
/// alert that lies over a control that can be pressed.
/// </summary>
static class ScreensVerb
{
    static readonly (string Name, Action<Tour> Walk)[] Tours =
    [
        ("shell", ShellTour.Walk),
        ("party", PartyTour.Walk),
        ("daily", DailyTour.Walk),
        ("adventure", AdventureTour.Walk),
        ("online", OnlineTour.Walk),
        ("battle", BattleTour.Walk),
        ("store", StoreTour.Walk),
        ("skills", SkillTour.Walk),
        ("extremes", ExtremesTour.Walk),
    ];

    public static Verb Create()
    {
        var folder = new Argument<string>("DIR") { Description = "Where the pictures are written." };
        var language = new Option<string>("--language")
        {
            Description = "The language to play in.",
            DefaultValueFactory = _ => XmlParse.English,
        };
        var only = new Option<string>("--only")
        {
            Description = $"One tour alone: {string.Join(", ", Tours.Select(tour => tour.Name))}.",
        };
        var command = new Verb("screens", "Save a picture of every screen.") { folder, language, only };
        command.SetAction(given =>
        {
            int pictures = 0, faults = 0;
            foreach (var (name, walk) in Tours.Where(tour => tour.Name == (given.GetValue(only) ?? tour.Name)))
            {
                using var world = new TestWorld();
                var tour = new Tour(world, given.GetRequiredValue(language), Path.Combine(given.GetRequiredValue(folder), name));
                walk(tour);
                tour.Faults.ForEach(Console.Error.WriteLine);
                (pictures, faults) = (pictures + tour.Pictures, faults + tour.Faults.Count);
            }
            Console.WriteLine($"{pictures} screens, {faults} faults");
            return pictures > 0 && faults == 0 ? 0 : 1;
        });
        return command;
    }
}

/// <summary>One walk through a part of the game, on a world of its own.</summary>
sealed class Tour(TestWorld world, string language, string prefix)
{
    public TestWorld World => world;
    public string Language => language;
    public int Pictures { get; private set; }
    public List<string> Faults { get; } = [];

    public Player NewPlayer(string name = "Wren") => world.NewPlayer(name, language);

    public void Shoot(Player player, string name)
    {
        player.Screenshot($"{prefix}-{++Pictures:00}-{name}.png");
        Faults.AddRange(player.BadTexts().Concat(player.CoveredControls()).Concat(player.Spills())
            .Select(fault => $"{name}: {fault}"));
    }
}
