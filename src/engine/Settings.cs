using System.Globalization;
using System.Text.Json;

namespace Stepstone.Engine;

/// <summary>The device's key-value settings. A missing value reads as 0 or as the empty text.</summary>
/// <param name="path">The file that keeps them, or null for settings that last only for this run.</param>
/// <exception cref="IOException">Something other than a file stands at the path.</exception>
public sealed class Settings(string? path = null)
{
    readonly Dictionary<string, string> values = Read(path);
    bool changed;

    /// <summary>Whether the last save failed, so that the next failure is told only after a save that worked.</summary>
    bool failing;

    /// <summary>Raised when the file cannot be written, once until it can be again; the values wait in memory meanwhile.</summary>
    public event Action<Exception>? Unsaved;

    /// <summary>The file that keeps them, or null.</summary>
    public string? FilePath => path;

    public string GetString(string key) => values.GetValueOrDefault(key) ?? "";

    public int GetInt(string key) => int.TryParse(GetString(key), CultureInfo.InvariantCulture, out int value) ? value : 0;

    public float GetFloat(string key) =>
        float.TryParse(GetString(key), CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) ? value : 0;

    public void SetString(string key, string value)
    {
        changed |= values.GetValueOrDefault(key) != value;
        values[key] = value;
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void DeleteAll()
    {
        changed |= values.Count > 0;
        values.Clear();
    }

    /// <summary>Replaces the file in one step if anything changed. The host calls this at the end of a frame.</summary>
    public void Flush()
    {
        if (!changed || path is null)
            return;
        string draft = path + ".new";
        try
        {
            File.WriteAllText(draft, JsonSerializer.Serialize(values));
            File.Move(draft, path, overwrite: true);
            (changed, failing) = (false, false);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (!failing)
                Unsaved?.Invoke(error);
            failing = true;
        }
    }

    static Dictionary<string, string> Read(string? path)
    {
        if (Directory.Exists(path))
            throw new IOException($"{Path.GetFullPath(path)} is a folder, where the game keeps its settings in a file. Move it away, or start with another --profile.");
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [] : [];
        }
        catch (Exception error) when (error is JsonException or IOException)
        {
            return [];
        }
    }
}
