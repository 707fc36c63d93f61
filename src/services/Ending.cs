namespace Stepstone.Services;

/// <summary>
/// How the game and the server end on an error: one line that says what is wrong and what to do, and exit 1. Only a
/// fault of the program itself, which no setting or file explains, comes with its stack trace.
/// </summary>
public static class Ending
{
    public const int Failed = 1;

    /// <summary>The line that tells an error that a program knows, or null for a fault of the program itself.</summary>
    public static string? Known(Exception error) => error switch
    {
        AggregateException { InnerExceptions: [var only] } => Known(only),
        UnauthorizedAccessException => $"{error.Message} Let this program's user write there, or choose another folder.",
        IOException or InvalidDataException or FormatException or HttpRequestException or TimeZoneNotFoundException or PlatformNotSupportedException
            => error.Message,
        _ => null,
    };

    /// <summary>Tells how the program ends, and returns its exit code.</summary>
    public static int Exit(Exception error, TextWriter console)
    {
        console.WriteLine(Known(error) ?? $"Stepstone stopped on a fault of its own. Please report it, with what follows.{Environment.NewLine}{error}");
        return Failed;
    }

    /// <summary>What the system said of an error, which may take lines of its own, on one line and without its full stop.</summary>
    public static string InOneLine(string said) =>
        string.Join("; ", said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).TrimEnd('.');
}
