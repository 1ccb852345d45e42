using System.Globalization;
using System.Text;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Preferences;
using Nosh.Engine.Randomness;

namespace Nosh.Engine.Services;

/// <summary>
/// The device's unique identifier: 32 lower-case hexadecimal digits, made once from the
/// run's seed and kept in its own file of the data directory. It is not a preference: an
/// erase of all saved data leaves it, as erasing a game's data leaves a device's identity,
/// so the services go on knowing the player who asked for the erase. Made on first use
/// only, so runs that never ask for it write nothing.
/// </summary>
public sealed class DeviceIdentifier
{
    public const string FileName = "device-id";
    public const int Length = 32;

    // Its own stream of numbers, so that making the identifier never shifts the game's draws.
    private const ulong StreamOffset = 0x9E3779B97F4A7C15UL;

    private readonly string? _path;
    private readonly ulong _seed;
    private readonly DebugLog _log;
    private string? _value;

    /// <param name="dataDirectory">Where the file is kept; null keeps the identifier in memory for the run.</param>
    public DeviceIdentifier(string? dataDirectory, ulong seed, DebugLog log)
    {
        _path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        _seed = seed;
        _log = log;
    }

    /// <summary>The identifier: read from its file, or made now and saved.</summary>
    public string Value => _value ??= ReadOrMake();

    private string ReadOrMake()
    {
        if (_path != null && File.Exists(_path))
        {
            var saved = TryRead(_path);
            // A file that cannot be opened is not damaged: it is never written over.
            if (saved == null) return Make(_seed);
            if (IsWellFormed(saved)) return saved;
            // The damaged text is not logged: it may be most of an identifier.
            _log.Warning($"device identifier file {_path} does not hold {Length} hexadecimal digits; a new identifier replaces it");
        }
        var made = Make(_seed);
        if (_path != null) Save(_path, made);
        return made;
    }

    /// <summary>The identifier a seed makes.</summary>
    public static string Make(ulong seed)
    {
        var random = new RandomSource(seed ^ StreamOffset);
        var text = new StringBuilder(Length);
        for (var i = 0; i < Length / 8; i++) text.Append(random.NextUInt().ToString("x8", CultureInfo.InvariantCulture));
        return text.ToString();
    }

    public static bool IsWellFormed(string text) =>
        text.Length == Length && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private string? TryRead(string path)
    {
        try
        {
            return File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"could not read device identifier file {path} ({e.Message}); this run uses an identifier of its own and leaves the file as it is");
            return null;
        }
    }

    private void Save(string path, string value)
    {
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(value + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The identifier still holds for this run; the next run makes another.
            _log.Warning($"could not save the device identifier to {path}: {e.Message}");
        }
    }
}
