using System.Diagnostics;

namespace Stepstone.Playtest;

/// <summary>This program, run again in a process of its own with other arguments.</summary>
static class ThisProgram
{
    /// <summary>
    /// Starts it as it was started: its own executable, or the host with its assembly when it was run as
    /// <c>dotnet Stepstone.Playtest.dll</c>, where the process's path is the host's. What it writes is read by the caller.
    /// </summary>
    /// <param name="input">Whether the caller writes to what it reads.</param>
    public static Process Start(IEnumerable<string> arguments, bool input = false)
    {
        string path = Environment.ProcessPath!;
        bool hosted = Path.GetFileNameWithoutExtension(path) == "dotnet";
        return Process.Start(new ProcessStartInfo(path, hosted ? [typeof(ThisProgram).Assembly.Location, .. arguments] : arguments)
        {
            RedirectStandardInput = input,
            RedirectStandardOutput = true,
        })!;
    }
}
