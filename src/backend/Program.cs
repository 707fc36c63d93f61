using System.CommandLine;

namespace Stepstone.Backend;

static class Program
{
    static int Main(string[] args) => new RootCommand("The Stepstone server.")
    {
    }.Parse(args).Invoke();
}
