namespace Nosh.Engine.Hosting;

/// <summary>
/// Notes that live as long as the program runs and outlast scene loads, never saved: what
/// one scene leaves for the next (the level just played and its points, for the result
/// scene). Read as absent after a restart of the program.
/// </summary>
public sealed class SessionNotes
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);

    public void SetString(string key, string value) => _texts[key] = value;
    public string? GetString(string key) => _texts.GetValueOrDefault(key);
    public void SetInt(string key, int value) => _numbers[key] = value;
    public int? GetInt(string key) => _numbers.TryGetValue(key, out var v) ? v : null;

    /// <summary>Forgets a note, of either kind.</summary>
    public void Remove(string key)
    {
        _texts.Remove(key);
        _numbers.Remove(key);
    }
}
