using Raylib_cs;

namespace Nosh.App.Input;

/// <summary>
/// The keys that went down since the last window frame. raylib's own test of a press
/// compares the key's state at two polls, so a key pressed and released between them (a
/// quick tap) would be lost; its queue of presses keeps every one, and is read here once
/// a window frame for all who ask.
/// </summary>
internal sealed class KeyPresses
{
    private readonly HashSet<KeyboardKey> _pressed = new();

    /// <summary>Once a window frame, after raylib has read the window's events.</summary>
    public void Poll()
    {
        _pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)key);
    }

    /// <summary>The key went down since the last poll, even if it is up again.</summary>
    public bool WentDown(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);
}
