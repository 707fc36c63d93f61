using System.Globalization;
using System.Text.Json;

namespace Stepstone.Engine;

/// <summary>The device's key-value settings. A missing value reads as 0 or as the empty text.</summary>
/// <param name="path">The file that keeps them, or null for settings that last only for this run.</param>
public sealed class Settings(string? path = null)
{
    readonly Dictionary<string, string> values = Read(path);
    bool changed;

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
        changed = false;
        string draft = path + ".new";
        File.WriteAllText(draft, JsonSerializer.Serialize(values));
        File.Move(draft, path, overwrite: true);
    }

    static Dictionary<string, string> Read(string? path)
    {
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
