namespace Nosh.Engine.Input;

/// <summary>Where the pointer comes from: the mouse in the window, an input script headless.</summary>
public interface IPointerSource
{
    /// <summary>The pointer for this frame; called once a frame, in frame order.</summary>
    PointerState Sample(long frame);
}
