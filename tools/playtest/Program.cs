/*
 * Builds the command line of the playtest tool, parses the arguments and runs the verb they name.
 * Invoke's result becomes the exit code, and a verb can be called only once it is listed here.
 */
using System.CommandLine;

namespace Stepstone.Playtest;

static class Program
{
    static int Main(string[] args) => new RootCommand("Plays Stepstone without a window.")
    {
        AdvancedVerb.Create(),
        BenchVerb.Create(),
        BoardVerb.Create(),
        CampaignVerb.Create(),
        CrashVerb.Create(),
        Floods.Create(),
        FloorVerb.Create(),
        FloorVerb.CreateServer(),
        HostileVerb.Create(),
        LoadVerb.Create(),
        MonkeyVerb.Create(),
        PopulateVerb.Create(),
        ScreensVerb.Create(),
        SheetsVerb.Create(),
        SoakVerb.Create(),
        WindowVerb.Create(),
    }.Parse(args).Invoke();
}
