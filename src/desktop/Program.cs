using System.CommandLine;

namespace Stepstone.Desktop;

static class Program
{
    static int Main(string[] args) => new RootCommand("Stepstone, a tactical role-playing game.")
    {
    }.Parse(args).Invoke();
}
