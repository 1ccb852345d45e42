using System.Globalization;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Rendering;

namespace Nosh.Engine.Input;

/// <summary>
/// A recorded session read back (what <see cref="SessionRecorder"/> writes): its start
/// (<see cref="Header"/>), its pointer, the changes of the screen size, and how many frames
/// it ran. As a pointer it plays the recorded script and resizes the screen it is given
/// where the session's window was resized; its <see cref="Gamepad"/> plays the recorded
/// gamepad and keyboard buttons. Recordings made before Esc was a button of its own give it
/// as a comment, <c># FRAME key escape</c>: it is read as the same press in that frame.
/// </summary>
public sealed class SessionRecording : IPointerSource
{
    private readonly InputScript _script;
    /// <summary>The name the older recordings give Esc in their key lines.</summary>
    private const string EscapeKey = "escape";

    private readonly List<(long Frame, int Width, int Height)> _screens;
    private int _nextScreen;

    private SessionRecording(RecordingHeader header, InputScript script, List<(long, int, int)> screens, long? frames)
    {
        Header = header;
        _script = script;
        _screens = screens;
        Frames = frames;
    }

    public RecordingHeader Header { get; }

    /// <summary>The recorded gamepad (its stick and button lines, and the older Esc key lines); it rests when there are none.</summary>
    public IGamepadSource Gamepad { get; private init; } = new NoGamepad();

    /// <summary>How many frames the session ran; null when it did not end normally (a crash).</summary>
    public long? Frames { get; }

    /// <summary>The frame after the last recorded event: where a session with no end line is played to.</summary>
    public long LastEventFrame { get; private set; }

    /// <summary>Key lines of a name the game does not know, by frame: skipped, with a warning.</summary>
    public IReadOnlyList<(long Frame, string Key)> UnknownKeys { get; private init; } = [];

    /// <summary>Where the recording resizes the screen; null leaves it alone.</summary>
    public Screen? Screen { get; set; }

    public static SessionRecording Load(string path) => Parse(File.ReadAllText(path), path);

    /// <exception cref="FormatException">The text is not a recording; the message names the line.</exception>
    public static SessionRecording Parse(string text, string sourceName)
    {
        var gamepad = GamepadScript.Split(text, sourceName, out var pointerText);
        var script = InputScript.Parse(pointerText, sourceName);
        ulong? seed = null;
        string? scene = null;
        int width = Rendering.Screen.ReferenceWidth, height = Rendering.Screen.ReferenceHeight;
        var prefs = new List<KeyValuePair<string, object>>();
        var settings = new List<KeyValuePair<string, object>>();
        var escapes = new List<(long, PadButtons)>();
        var unknownKeys = new List<(long, string)>();
        var screens = new List<(long, int, int)>();
        long? frames = null;
        long lastEvent = 0;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var where = $"{sourceName}:{i + 1}";
            if (line.Length == 0) continue;
            if (line[0] != '#')
            {
                // An event line, already checked by the script: only its frame matters here.
                var frameText = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries)[0];
                lastEvent = Math.Max(lastEvent, InputScript.Frame(frameText, where) + 1);
                continue;
            }
            var words = line[1..].Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words.Length < 2)
            {
                if (HeaderWords.Contains(words[0])) throw new FormatException($"{where}: '# {Excerpt.Of(words[0])}' needs a value");
                continue;
            }
            var (word, rest) = (words[0], words[1].Trim());
            switch (word)
            {
                case "seed":
                    seed = ulong.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var s)
                        ? s : throw new FormatException($"{where}: seed '{rest}' is not a whole number from 0 to {ulong.MaxValue}");
                    break;
                case "scene":
                    scene = rest;
                    break;
                case "screen":
                    (width, height) = ParseSize(rest, where);
                    break;
                case "pref":
                    prefs.Add(ParsePreference(rest, where));
                    break;
                case "set-pref":
                    settings.Add(ParsePreference(rest, where));
                    break;
                case "frames":
                    frames = int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
                        ? n : throw new FormatException($"{where}: frames '{Excerpt.Of(rest)}' is not a whole number from 1 to {int.MaxValue}");
                    break;
                default:
                    // "# FRAME key NAME" and "# FRAME screen WxH"; any other comment is only a comment.
                    if (word.Length == 0 || !word.All(char.IsAsciiDigit)) break;
                    var what = rest.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
                    if (what.Length != 2 || what[0] is not ("key" or "screen")) break;
                    var at = InputScript.Frame(word, where);
                    if (what[0] == "key")
                    {
                        var key = what[1].Trim();
                        if (key == EscapeKey) escapes.Add((at, PadButtons.Escape));
                        else unknownKeys.Add((at, key));
                    }
                    else
                    {
                        var size = ParseSize(what[1].Trim(), where);
                        screens.Add((at, size.Width, size.Height));
                    }
                    lastEvent = Math.Max(lastEvent, at + 1);
                    break;
            }
        }
        if (seed == null) throw new FormatException($"{sourceName}: not a session recording: it has no '# seed N' line");
        if (scene == null || scene.Length == 0) throw new FormatException($"{sourceName}: not a session recording: it has no '# scene NAME' line");
        return new SessionRecording(new RecordingHeader(seed.Value, scene, width, height, prefs, settings), script, screens, frames)
        {
            LastEventFrame = lastEvent,
            Gamepad = escapes.Count == 0 ? gamepad : gamepad.With(escapes),
            UnknownKeys = unknownKeys,
        };
    }

    public PointerState Sample(long frame)
    {
        while (_nextScreen < _screens.Count && _screens[_nextScreen].Frame <= frame)
        {
            var (_, width, height) = _screens[_nextScreen++];
            Screen?.Resize(width, height);
        }
        return _script.Sample(frame);
    }

    private static (int Width, int Height) ParseSize(string text, string where)
    {
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is > 0 and <= Rendering.Screen.LargestSide
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is > 0 and <= Rendering.Screen.LargestSide)
            return (w, h);
        throw new FormatException($"{where}: screen '{Excerpt.Of(text)}' is not a size: expected WxH in pixels, each side from 1 to {Rendering.Screen.LargestSide}");
    }

    /// <summary>The words of the header's lines, each of which needs a value.</summary>
    private static readonly HashSet<string> HeaderWords = ["seed", "scene", "screen", "pref", "set-pref", "frames"];

    private static bool IsWholeNumber(string text)
    {
        var digits = text.StartsWith('-') ? text[1..] : text;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit);
    }

    private static KeyValuePair<string, object> ParsePreference(string text, string where)
    {
        var equals = text.IndexOf('=');
        if (equals <= 0) throw new FormatException($"{where}: preference '{text}' is not KEY=VALUE");
        var valueText = text[(equals + 1)..];
        var value = RecordingHeader.ParseValue(valueText)
            ?? throw new FormatException(IsWholeNumber(valueText)
                ? $"{where}: preference '{Excerpt.Of(text)}': {Excerpt.Of(valueText)} does not fit a 32-bit integer"
                : $"{where}: preference '{Excerpt.Of(text)}': the value is not a quoted text, a whole number or a finite number with a point");
        return new KeyValuePair<string, object>(text[..equals], value);
    }
}
