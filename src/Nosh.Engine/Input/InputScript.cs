using System.Globalization;
using System.Numerics;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Rendering;

namespace Nosh.Engine.Input;

/// <summary>
/// A pointer played from text, one event a line: <c>FRAME ACTION X Y</c>, where ACTION is
/// down, move or up and X, Y are screen pixels from the bottom-left corner, from 0 to the
/// largest side a screen may have (<see cref="Screen.LargestSide"/>). Blank lines and
/// lines starting with '#' are skipped. Between down and up the pointer is held and stays
/// where the last event put it.
/// </summary>
public sealed class InputScript : IPointerSource
{
    private readonly List<ScriptEvent> _events;
    private int _next;
    private Vector2 _position;
    private bool _held;

    private InputScript(List<ScriptEvent> events) => _events = events;

    public static InputScript Parse(string text, string sourceName)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        long lastFrame = -1;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var where = $"{sourceName}:{i + 1}";
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4)
                throw new FormatException($"{where}: expected 'FRAME ACTION X Y', got '{Excerpt.Of(line)}'");
            var frame = Frame(parts[0], where);
            if (frame < lastFrame)
                throw new FormatException($"{where}: frame {frame} comes before the previous event's frame {lastFrame}");
            var action = parts[1] switch
            {
                "down" => ScriptAction.Down,
                "move" => ScriptAction.Move,
                "up" => ScriptAction.Up,
                _ => throw new FormatException($"{where}: action '{Excerpt.Of(parts[1])}' is not down, move, up, stick or button"),
            };
            var x = Coordinate(parts[2], "X", where);
            var y = Coordinate(parts[3], "Y", where);
            events.Add(new ScriptEvent(frame, action, new Vector2(x, y)));
            lastFrame = frame;
        }
        return new InputScript(events);
    }

    /// <summary>The latest frame an event may name: a run lasts at most <see cref="int.MaxValue"/> frames, as --frames allows.</summary>
    public const long LastFrame = int.MaxValue - 1;

    /// <summary>An event's frame, from 0 to <see cref="LastFrame"/>; the error names the place.</summary>
    internal static long Frame(string text, string where)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        {
            // Digits too many for a long are a frame far past the last, not a malformed one.
            if (text.Length > 0 && text.All(char.IsAsciiDigit)) frame = long.MaxValue;
            else throw new FormatException($"{where}: frame '{Excerpt.Of(text)}' is not a whole number of 0 or more");
        }
        if (frame > LastFrame)
            throw new FormatException($"{where}: frame {Excerpt.Of(text)} lies past the longest run: expected 0 to {LastFrame}");
        return frame;
    }

    private static float Coordinate(string text, string axis, string where)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormatException($"{where}: {axis} '{Excerpt.Of(text)}' is not a number");
        if (value is < 0 or > Screen.LargestSide)
            throw new FormatException($"{where}: {axis} {Excerpt.Of(text)} lies off any screen: expected 0 to {Screen.LargestSide} pixels");
        return value;
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    public PointerState Sample(long frame)
    {
        var wentDown = false;
        var released = false;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            _position = e.Position;
            if (e.Action == ScriptAction.Down && !_held) { _held = true; wentDown = true; }
            else if (e.Action == ScriptAction.Up && _held) { _held = false; released = true; }
        }
        return new PointerState(_position, wentDown, _held, released);
    }

    private enum ScriptAction { Down, Move, Up }

    private readonly record struct ScriptEvent(long Frame, ScriptAction Action, Vector2 Position);
}
