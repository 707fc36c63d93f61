using System.CommandLine;

namespace Stepstone.Playtest;

static class Program
{
    static int Main(string[] args) => new RootCommand("Plays Stepstone without a window.")
    {
        CampaignVerb.Create(),
        CrashVerb.Create(),
        LoadVerb.Create(),
        ScreensVerb.Create(),
        SheetsVerb.Create(),
        SoakVerb.Create(),
    }.Parse(args).Invoke();
}
