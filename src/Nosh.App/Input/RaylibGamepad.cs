using System.Numerics;
using Nosh.Engine.Input;
using Raylib_cs;

namespace Nosh.App.Input;

/// <summary>
/// The first gamepad raylib knows, and the keyboard's buttons: the left stick, the d-pad,
/// the bottom face button to press, the right face button to go back, Start; Esc; Tab and
/// Shift+Tab, the arrow keys and Enter (but not Alt+Enter, which is full screen). raylib
/// reports a press for one window frame; each is kept until a game frame takes it.
/// </summary>
internal sealed class RaylibGamepad : IGamepadSource
{
    private const int Pad = 0;

    private static readonly (GamepadButton Button, PadButtons Means)[] PadButtonsRead =
    {
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.RightFaceDown, PadButtons.Confirm), (GamepadButton.RightFaceRight, PadButtons.Back),
        (GamepadButton.MiddleRight, PadButtons.Start),
    };

    private static readonly (KeyboardKey Key, PadButtons Means)[] MenuKeys =
    {
        (KeyboardKey.Up, PadButtons.Up), (KeyboardKey.Down, PadButtons.Down),
        (KeyboardKey.Left, PadButtons.Left), (KeyboardKey.Right, PadButtons.Right),
        (KeyboardKey.Enter, PadButtons.Confirm), (KeyboardKey.KpEnter, PadButtons.Confirm),
    };

    private readonly KeyPresses _keys;
    private PadButtons _pressed;

    public RaylibGamepad(KeyPresses keys) => _keys = keys;

    /// <summary>Once a window frame, after raylib has read the window's events (and after <see cref="KeyPresses.Poll"/>).</summary>
    public void Poll()
    {
        if (Raylib.IsGamepadAvailable(Pad))
        {
            foreach (var (button, means) in PadButtonsRead)
            {
                if (Raylib.IsGamepadButtonPressed(Pad, button)) _pressed |= means;
            }
        }
        if (_keys.WentDown(KeyboardKey.Escape)) _pressed |= PadButtons.Escape;
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // Alt+Tab belongs to the desktop, Alt+Enter to full screen.
        if (alt) return;
        if (_keys.WentDown(KeyboardKey.Tab)) _pressed |= shift ? PadButtons.Previous : PadButtons.Next;
        foreach (var (key, means) in MenuKeys)
        {
            if (_keys.WentDown(key)) _pressed |= means;
        }
    }

    public GamepadState Sample(long frame)
    {
        var state = new GamepadState(Stick(), _pressed);
        _pressed = PadButtons.None;
        return state;
    }

    /// <summary>The left stick with y up, as the game's screen has it.</summary>
    private static Vector2 Stick()
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return Vector2.Zero;
        return new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
    }
}
