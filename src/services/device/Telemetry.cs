namespace Stepstone.Services;

/// <summary>Analytics events and crash-report keys. They go to the debug log and never leave the machine.</summary>
public sealed class Telemetry(Action<string> log)
{
    public void Event(string name, params (string Name, object Value)[] parameters)
    {
        var pairs = parameters.Select(pair => FormattableString.Invariant($"{pair.Name}={pair.Value}"));
        log($"Event \"{name}\": {string.Join(", ", pairs)}");
    }

    public void CrashKey(string key, string value) => log($"Crash key {key}={value}");
}
