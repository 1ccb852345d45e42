namespace Nosh.Engine.Input;

/// <summary>Where the gamepad comes from: the first pad in the window, an input script headless.</summary>
public interface IGamepadSource
{
    /// <summary>The gamepad for this frame; called once a frame, in frame order.</summary>
    GamepadState Sample(long frame);
}

/// <summary>No gamepad: the stick rests and no button is pressed.</summary>
public sealed class NoGamepad : IGamepadSource
{
    public GamepadState Sample(long frame) => GamepadState.Idle;
}
