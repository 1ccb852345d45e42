using System.Security.Cryptography;
using System.Text;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Preferences;

namespace Nosh.Engine.Services;

/// <summary>
/// The device's unique identifier: 32 lower-case hexadecimal digits drawn from the
/// operating system's secure random generator (never from the game's seed, which a player
/// may choose and share), made once and kept in its own file of the data directory. It is not a preference: an
/// erase of all saved data leaves it, as erasing a game's data leaves a device's identity,
/// so the services go on knowing the player who asked for the erase. Made on first use
/// only, and the game asks for it only while the player allows ads, so runs without that
/// consent write nothing.
/// </summary>
public sealed class DeviceIdentifier
{
    public const string FileName = "device-id";
    public const int Length = 32;

    private readonly string? _path;
    private readonly DebugLog _log;
    private string? _value;

    /// <param name="dataDirectory">Where the file is kept; null keeps the identifier in memory for the run.</param>
    public DeviceIdentifier(string? dataDirectory, DebugLog log)
    {
        _path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        _log = log;
    }

    /// <summary>The identifier: read from its file, or made now and saved.</summary>
    public string Value => _value ??= ReadOrMake();

    /// <summary>True once the identifier exists, in its file or for this run.</summary>
    public bool Exists => _value != null || (_path != null && File.Exists(_path));

    private string ReadOrMake()
    {
        if (_path != null && File.Exists(_path))
        {
            var saved = TryRead(_path);
            // A file that cannot be opened is not damaged: it is never written over.
            if (saved == null) return Make();
            if (IsWellFormed(saved)) return saved;
            // The damaged text is not logged: it may be most of an identifier.
            _log.Warning($"device identifier file {_path} does not hold {Length} hexadecimal digits; a new identifier replaces it");
        }
        var made = Make();
        if (_path != null) Save(_path, made);
        return made;
    }

    /// <summary>A new identifier from the operating system's secure random generator.</summary>
    public static string Make() => RandomNumberGenerator.GetHexString(Length, lowercase: true);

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
