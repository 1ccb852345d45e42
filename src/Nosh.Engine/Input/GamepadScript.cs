using System.Globalization;
using System.Numerics;
using System.Text;

namespace Nosh.Engine.Input;

/// <summary>
/// A gamepad played from the lines of an input script that drive it, so that tests and
/// recordings need no device. Two kinds of line sit among the pointer's lines:
/// <c>FRAME stick X Y</c> puts the left stick at (X, Y), each from -1 to 1 with y up, and
/// it stays there until the next stick line; <c>FRAME button NAME</c> presses a button in
/// that frame, NAME being up, down, left, right, next, previous, confirm, back, start or escape (the
/// keyboard's Esc).
/// Scripts without such lines are the pointer scripts they always were.
/// </summary>
public sealed class GamepadScript : IGamepadSource
{
    private const string StickAction = "stick";
    private const string ButtonAction = "button";

    private readonly List<PadEvent> _events;
    private int _next;
    private Vector2 _stick;

    private GamepadScript(List<PadEvent> events) => _events = events;

    /// <summary>True when the script has at least one gamepad line.</summary>
    public bool HasEvents => _events.Count > 0;

    /// <summary>
    /// Splits an input script: its gamepad lines become a <see cref="GamepadScript"/>, and
    /// <paramref name="pointerText"/> is the text with those lines left blank, so that the
    /// pointer's own parser reports faults at their real line numbers.
    /// </summary>
    public static GamepadScript Split(string text, string sourceName, out string pointerText)
    {
        var events = new List<PadEvent>();
        var rest = new StringBuilder(text.Length);
        var lines = text.Split('\n');
        long lastFrame = -1;
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0) rest.Append('\n');
            var line = lines[i].Trim();
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (line.StartsWith('#') || parts.Length < 2 || parts[1] is not (StickAction or ButtonAction))
            {
                rest.Append(lines[i]);
                continue;
            }
            var e = ParseLine(parts, line, $"{sourceName}:{i + 1}");
            if (e.Frame < lastFrame)
                throw new FormatException($"{sourceName}:{i + 1}: frame {e.Frame} comes before the previous gamepad event's frame {lastFrame}");
            lastFrame = e.Frame;
            events.Add(e);
        }
        pointerText = rest.ToString();
        return new GamepadScript(events);
    }

    /// <summary>The same script with more button presses among its lines, each in its frame.</summary>
    public GamepadScript With(IEnumerable<(long Frame, PadButtons Button)> presses) =>
        new(_events.Concat(presses.Select(p => new PadEvent(p.Frame, null, p.Button))).OrderBy(e => e.Frame).ToList());

    private static PadEvent ParseLine(string[] parts, string line, string where)
    {
        var frame = InputScript.Frame(parts[0], where);
        if (parts[1] == StickAction)
        {
            if (parts.Length != 4) throw new FormatException($"{where}: expected 'FRAME stick X Y', got '{line}'");
            return new PadEvent(frame, new Vector2(Axis(parts[2], "X", where), Axis(parts[3], "Y", where)), PadButtons.None);
        }
        if (parts.Length != 3) throw new FormatException($"{where}: expected 'FRAME button NAME', got '{line}'");
        if (!Enum.TryParse<PadButtons>(parts[2], ignoreCase: true, out var button) || button == PadButtons.None || !Enum.IsDefined(button) || !parts[2].All(char.IsLetter))
            throw new FormatException($"{where}: button '{parts[2]}' is not up, down, left, right, next, previous, confirm, back, start or escape");
        return new PadEvent(frame, null, button);
    }

    private static float Axis(string text, string name, string where)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormatException($"{where}: stick {name} '{text}' is not a number");
        if (value is < -1 or > 1) throw new FormatException($"{where}: stick {name} {text} is outside -1 to 1");
        return value;
    }

    public GamepadState Sample(long frame)
    {
        var pressed = PadButtons.None;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            if (e.Stick is { } stick) _stick = stick;
            pressed |= e.Button;
        }
        return new GamepadState(_stick, pressed);
    }

    private readonly record struct PadEvent(long Frame, Vector2? Stick, PadButtons Button);
}
