using System.Text.Json;
using Nosh.Engine.Preferences;

namespace Nosh.App.Window;

/// <summary>
/// The window as the player left it: its size when not full screen, and whether it was full
/// screen. Kept in <see cref="FileName"/> beside the preferences (so that erasing the game's
/// data keeps it), written whole or not at all. A missing or damaged file gives the default
/// portrait window; a size beyond what a window can be is brought within bounds.
/// </summary>
internal sealed record WindowPlacement(int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";
    public const int MinSide = 200;
    public const int MaxSide = 16384;

    public static WindowPlacement Default { get; } = new(Engine.Rendering.Screen.ReferenceWidth, Engine.Rendering.Screen.ReferenceHeight, false);

    public static WindowPlacement Load(string dataDirectory, Action<string> warn)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return Default;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            var placement = new WindowPlacement(
                root.GetProperty("width").GetInt32(),
                root.GetProperty("height").GetInt32(),
                root.TryGetProperty("fullScreen", out var full) && full.GetBoolean());
            return placement.WithinBounds();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IOException or UnauthorizedAccessException)
        {
            warn($"{path}: the saved window is unreadable ({e.Message}); the window opens at its default size");
            return Default;
        }
    }

    public void Save(string dataDirectory)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("width", Width);
            json.WriteNumber("height", Height);
            json.WriteBoolean("fullScreen", FullScreen);
            json.WriteEndObject();
        }
        AtomicFile.Write(Path.Combine(dataDirectory, FileName), buffer.ToArray());
    }

    /// <summary>The same window with each side between <see cref="MinSide"/> and <see cref="MaxSide"/> pixels.</summary>
    public WindowPlacement WithinBounds() =>
        this with { Width = Math.Clamp(Width, MinSide, MaxSide), Height = Math.Clamp(Height, MinSide, MaxSide) };
}
