using Microsoft.Extensions.Logging;

namespace Stepstone.Backend;

/// <summary>
/// The server's log. A refusal is one line and a fault of the server has its stack trace, and a line of a kind
/// that comes again within a minute is only counted, then summed up when that kind next comes after that. Lines are
/// known by their kind alone, never by the text that a caller chose, so that no caller can make every line new.
/// </summary>
sealed class Faults(ILogger log, TimeProvider clock)
{
    static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);

    /// <summary>Past this many different lines the counts start afresh, so that a flood of different lines cannot grow them.</summary>
    const int MostLinesKept = 1000;

    readonly Lock gate = new();
    readonly Dictionary<string, (DateTimeOffset Since, int Repeats)> recent = [];

    /// <summary>Raised with each fault of the server, on the thread that reports it.</summary>
    public event Action<Exception>? Failed;

    /// <summary>Something that the server itself got wrong.</summary>
    public void Report(string what, Exception? error)
    {
        if (error is not null)
            Failed?.Invoke(error);
        Write(LogLevel.Error, what, $": {error?.GetType().Name}: {error?.Message}", error);
    }

    /// <summary>Somebody else's mistake, which the server turned away, with what the first of its kind in a minute said.</summary>
    public void Refused(string what, string? detail = null) => Write(LogLevel.Warning, what, detail is null ? "" : $": {Printable(detail)}", null);

    /// <summary>The longest detail of a refusal that the log keeps; the rest is the caller's to know.</summary>
    const int MostDetail = 200;

    /// <summary>
    /// What a caller's text says, on one line and shortened: a detail often quotes the caller, who must not be able to
    /// write lines of the log that look like the server's own, nor make one line as long as a message.
    /// </summary>
    static string Printable(string detail)
    {
        var shown = detail.Length > MostDetail ? $"{detail[..MostDetail]}..." : detail;
        return string.Create(shown.Length, shown, static (letters, text) =>
        {
            for (int index = 0; index < text.Length; index++)
                letters[index] = char.IsControl(text[index]) || char.GetUnicodeCategory(text[index])
                    is System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator ? '?' : text[index];
        });
    }

    void Write(LogLevel level, string line, string detail, Exception? error)
    {
        var now = clock.GetUtcNow();
        int repeats;
        lock (gate)
        {
            if (recent.TryGetValue(line, out var seen) && now - seen.Since < Quiet)
            {
                recent[line] = seen with { Repeats = seen.Repeats + 1 };
                return;
            }
            repeats = seen.Repeats;
            recent[line] = (now, 0);
            if (recent.Count > MostLinesKept)
                recent.Clear();
        }
        string repeated = repeats > 0 ? $" (and {repeats} more times in the minute before)" : "";
        log.Log(level, error, "{Line}{Detail}{Repeated}", line, detail, repeated);
    }
}
