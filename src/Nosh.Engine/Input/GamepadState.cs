using System.Numerics;

namespace Nosh.Engine.Input;

/// <summary>
/// The gamepad in one frame: where the left stick is (each axis from -1 to 1, x right, y
/// up) and which buttons went down this frame. The keyboard's menu keys arrive here too:
/// Tab is <see cref="PadButtons.Next"/>, Enter <see cref="PadButtons.Confirm"/>, Esc
/// <see cref="PadButtons.Escape"/>.
/// </summary>
public readonly record struct GamepadState(Vector2 LeftStick, PadButtons Pressed)
{
    public static GamepadState Idle => new(Vector2.Zero, PadButtons.None);

    public bool WasPressed(PadButtons button) => (Pressed & button) != 0;
}

/// <summary>The buttons that menus, panels and the level's options answer to.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    /// <summary>The d-pad (or an arrow key): moves the focus.</summary>
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    /// <summary>The focus to the next or previous button in reading order (Tab, Shift+Tab).</summary>
    Next = 1 << 4,
    Previous = 1 << 5,
    /// <summary>Presses the focused button (the pad's bottom face button, Enter).</summary>
    Confirm = 1 << 6,
    /// <summary>Goes back: closes the panel on top (the pad's right face button).</summary>
    Back = 1 << 7,
    /// <summary>Start: opens the options in a level, and closes them again.</summary>
    Start = 1 << 8,
    /// <summary>
    /// Esc on the keyboard: closes the panel on top, or opens a level's options. It acts
    /// between frames, before the clock moves on, so that the frame it pauses is already still.
    /// </summary>
    Escape = 1 << 9,
}
