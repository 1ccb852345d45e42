namespace Nosh.Engine.Input;

/// <summary>
/// What the keys' and the stick's drags share: the game sees only the pointer, so each
/// plays a finger's drag from an anchor (the centre of the screen) with a thumb that it
/// holds away from the anchor in its direction.
/// </summary>
public static class VirtualDrag
{
    /// <summary>How far from the anchor the thumb reaches at its fullest, in pixels: past a full walk and past leaving a seat.</summary>
    public const float Reach = 320f;
}
