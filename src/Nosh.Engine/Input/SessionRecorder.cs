using System.Globalization;
using System.Numerics;
using Nosh.Engine.Rendering;

namespace Nosh.Engine.Input;

/// <summary>
/// Records a session while it is played: passes the pointer of another source on to the
/// game, kept inside the screen, and writes what it did as an input script (a line for
/// every press, move and release) after a header with the session's start. Its
/// <see cref="Gamepad"/> does the same for a gamepad and the keyboard's buttons (Esc among
/// them), as the script's stick and button lines. Changes of the screen size are comment
/// lines, <c># FRAME screen WxH</c>, which a plain input script skips; <c># frames N</c>
/// closes a session that ended normally. Lines reach
/// the file as they are made, so a session that crashes keeps what led to the crash.
/// </summary>
public sealed class SessionRecorder : IPointerSource, IDisposable
{
    private const int FlushEveryFrames = 60;

    private readonly IPointerSource _inner;
    private readonly TextWriter _output;
    private Screen? _screen;
    private Vector2 _last = new(float.NaN);
    private int _width;
    private int _height;
    private long _lastFlush;
    private bool _held;
    private bool _ended;

    public SessionRecorder(IPointerSource inner, TextWriter output, IGamepadSource? gamepad = null)
    {
        _inner = inner;
        _output = output;
        Gamepad = new GamepadRecorder(gamepad ?? new NoGamepad(), output);
    }

    /// <summary>The gamepad to give the game: the other source's, recorded.</summary>
    public IGamepadSource Gamepad { get; }

    /// <summary>Writes the header; call before the first frame. The recording follows <paramref name="screen"/>'s size.</summary>
    public void Begin(RecordingHeader header, Screen screen)
    {
        _screen = screen;
        _width = screen.Width;
        _height = screen.Height;
        header.Write(_output);
        _output.Flush();
    }

    public PointerState Sample(long frame)
    {
        if (_screen == null) throw new InvalidOperationException("a session recorder samples only after Begin");
        if (_screen.Width != _width || _screen.Height != _height)
        {
            _width = _screen.Width;
            _height = _screen.Height;
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# {frame} screen {_width}x{_height}"));
        }
        var raw = _inner.Sample(frame);
        // Where a replay reads it back: a pointer dragged out of the window is held at its edge.
        var at = Vector2.Clamp(raw.Position, Vector2.Zero, new Vector2(_width, _height));
        // The game gets exactly what the script will give back: a press is held from its
        // down line to its up line, and a hold that began before the recording is not one.
        var wentDown = raw.WentDown && !_held;
        if (wentDown)
        {
            _held = true;
            Line(frame, "down", at);
        }
        else if (at != _last)
        {
            Line(frame, "move", at);
        }
        var released = _held && (raw.Released || !raw.Held);
        if (released)
        {
            _held = false;
            Line(frame, "up", at);
        }
        _last = at;
        if (frame - _lastFlush >= FlushEveryFrames)
        {
            _output.Flush();
            _lastFlush = frame;
        }
        return new PointerState(at, wentDown, _held, released);
    }

    /// <summary>Closes the recording of a session that ran <paramref name="frames"/> frames.</summary>
    public void End(long frames)
    {
        if (_ended) return;
        _ended = true;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# frames {frames}"));
        _output.Flush();
    }

    public void Dispose()
    {
        _output.Flush();
        _output.Dispose();
    }

    /// <summary>Writes the stick where it moves and every button pressed, as a gamepad script reads them back.</summary>
    private sealed class GamepadRecorder(IGamepadSource inner, TextWriter output) : IGamepadSource
    {
        private Vector2 _stick;

        public GamepadState Sample(long frame)
        {
            var raw = inner.Sample(frame);
            var stick = Vector2.Clamp(raw.LeftStick, -Vector2.One, Vector2.One);
            if (stick != _stick) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} stick {stick.X:R} {stick.Y:R}"));
            _stick = stick;
            foreach (var button in Enum.GetValues<PadButtons>())
            {
                if (button != PadButtons.None && (raw.Pressed & button) != 0)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} button {button.ToString().ToLowerInvariant()}"));
            }
            return raw with { LeftStick = stick };
        }
    }

    private void Line(long frame, string action, Vector2 at) =>
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {action} {at.X:R} {at.Y:R}"));
}
