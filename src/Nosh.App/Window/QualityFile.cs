using System.Text.Json;
using Nosh.Engine.Preferences;
using Nosh.Engine.Rendering;

namespace Nosh.App.Window;

/// <summary>
/// The drawing quality the player chose, kept in <see cref="FileName"/> beside the
/// preferences as the window's size is: a setting of this machine, not of the game, so it is
/// not in the trace and erasing the game's data keeps it. Written whole or not at all; a
/// missing file gives Auto, a damaged one Auto with a warning.
/// </summary>
internal static class QualityFile
{
    public const string FileName = "quality.json";

    public static DrawQuality Load(string dataDirectory, Action<string> warn)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return DrawQuality.Auto;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var text = document.RootElement.GetProperty("quality").GetString();
            if (Enum.TryParse<DrawQuality>(text, ignoreCase: true, out var quality) && Enum.IsDefined(quality) && !int.TryParse(text, out _)) return quality;
            warn($"{path}: the saved quality \"{text}\" is not auto, high or low; the game draws at Auto");
            return DrawQuality.Auto;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            warn($"{path}: the saved quality is unreadable ({e.Message}); the game draws at Auto");
            return DrawQuality.Auto;
        }
    }

    public static void Save(string dataDirectory, DrawQuality quality)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("quality", quality.ToString().ToLowerInvariant());
            json.WriteEndObject();
        }
        AtomicFile.Write(Path.Combine(dataDirectory, FileName), buffer.ToArray());
    }
}
