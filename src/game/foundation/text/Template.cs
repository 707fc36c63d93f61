using System.Globalization;
using System.Text;

namespace Stepstone.Game;

public static class Template
{
    /// <summary>
    /// Puts values in place of a text's markers: <c>Fill(text, ("#", name), ("@", 3))</c>.
    /// It works in one pass, so a marker inside a value, such as the "@" in a player's name, stays as it is.
    /// </summary>
    public static string Fill(this string template, params ReadOnlySpan<(string Marker, object Value)> values)
    {
        var text = new StringBuilder();
        for (int at = 0; at < template.Length;)
        {
            // The longest marker wins, or "#" would eat the start of "#1".
            (string Marker, object? Value) found = ("", null);
            foreach (var candidate in values)
                if (candidate.Marker.Length > found.Marker.Length && template.AsSpan(at).StartsWith(candidate.Marker))
                    found = candidate;

            if (found.Marker.Length == 0)
                text.Append(template[at]);
            else
                text.Append(CultureInfo.InvariantCulture, $"{found.Value}");
            at += Math.Max(1, found.Marker.Length);
        }
        return text.ToString();
    }

    /// <summary>Fills a text whose only marker is "#".</summary>
    public static string Fill(this string template, object value) => template.Fill([("#", value)]);
}
