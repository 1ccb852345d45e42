using System.Numerics;

namespace Nosh.Engine.Input;

/// <summary>
/// The presses and releases of one button (the mouse's) in the order they came, however
/// many came between two frames: each frame takes the next one in line, so that a click
/// pressed and released before a frame ran is still a press in that frame and its release
/// in the next. <see cref="Held"/> is what the game has been told: down from the frame of
/// a press to the frame of its release.
/// </summary>
public sealed class PressQueue
{
    private readonly Queue<bool> _changes = new();

    /// <summary>Whether the game has been given a press and not yet its release.</summary>
    public bool Held { get; private set; }

    /// <summary>A press or release is waiting for a frame.</summary>
    public bool Waiting => _changes.Count > 0;

    public void Press() => _changes.Enqueue(true);

    public void Release() => _changes.Enqueue(false);

    /// <summary>This frame's pointer at <paramref name="position"/>, with the next press or release in line (see <see cref="Next"/>).</summary>
    public PointerState Frame(Vector2 position, bool down)
    {
        var (wentDown, released) = Next(down);
        return new PointerState(position, wentDown, Held, released);
    }

    /// <summary>
    /// This frame's change: the next press or release in line, or, with none waiting, the
    /// change to <paramref name="down"/> (the button as it is now) that was never reported.
    /// </summary>
    public (bool WentDown, bool Released) Next(bool down)
    {
        while (_changes.TryDequeue(out var press))
        {
            // A release with no press before it (one that began before the window saw it) says nothing.
            if (press == Held) continue;
            return Change(press);
        }
        return down == Held ? (false, false) : Change(down);
    }

    private (bool, bool) Change(bool press)
    {
        Held = press;
        return (press, !press);
    }
}
