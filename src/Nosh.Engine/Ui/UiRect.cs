using System.Numerics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// A rectangle of the screen, laid out in reference pixels inside its parent's rectangle
/// (or the whole screen): <see cref="Anchor"/> picks a point of the parent (0,0 its
/// bottom-left, 1,1 its top-right), <see cref="Offset"/> moves from there, and
/// <see cref="Pivot"/> is the point of this rectangle that sits there.
/// </summary>
public sealed class UiRect : Component
{
    [SceneField(Min = -10, Max = 10)] public Vector2 Anchor = new(0.5f, 0.5f);
    [SceneField(Min = -10, Max = 10)] public Vector2 Pivot = new(0.5f, 0.5f);
    [SceneField] public Vector2 Offset;
    [SceneField(Min = 0, Max = 100_000)] public Vector2 Size = new(100, 100);
    /// <summary>Stretches the rectangle over the whole parent, ignoring size and offset.</summary>
    [SceneField] public bool Stretch;

    /// <summary>The rectangle in screen pixels: x, y of the bottom-left corner, width, height.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var parent = ParentRect();
            if (Stretch) return parent;
            var scale = Services.Screen.UiScale;
            var pivot = AnchorPoint(parent) + Offset * scale;
            var size = Size * scale;
            return new ScreenRect(pivot.X - Pivot.X * size.X, pivot.Y - Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot sits on the screen, in pixels. Setting it moves the offset.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var parent = ParentRect();
            return AnchorPoint(parent) + Offset * Services.Screen.UiScale;
        }
        set
        {
            var parent = ParentRect();
            Offset = (value - AnchorPoint(parent)) / Services.Screen.UiScale;
        }
    }

    private Vector2 AnchorPoint(ScreenRect parent) =>
        new(parent.X + Anchor.X * parent.Width, parent.Y + Anchor.Y * parent.Height);

    private ScreenRect ParentRect()
    {
        var parentRect = Owner.Parent?.GetComponent<UiRect>();
        if (parentRect != null) return parentRect.ScreenRect;
        return new ScreenRect(0, 0, Services.Screen.Width, Services.Screen.Height);
    }
}

/// <summary>A screen rectangle in pixels, from its bottom-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
