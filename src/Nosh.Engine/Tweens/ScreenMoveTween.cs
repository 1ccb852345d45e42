using System.Numerics;
using Nosh.Engine.Ui;

namespace Nosh.Engine.Tweens;

/// <summary>Moves a UI element to a point of the screen (pixels, bottom-left origin).</summary>
public sealed class ScreenMoveTween : Tween
{
    private readonly UiRect _rect;
    private readonly Vector2 _to;
    private Vector2 _from;

    public ScreenMoveTween(UiRect rect, Vector2 to, float duration) : base(rect.Owner, duration)
    {
        _rect = rect;
        _to = to;
    }

    protected internal override void Begin() => _from = _rect.ScreenPosition;

    protected override void Apply(float progress) => _rect.ScreenPosition = Vector2.Lerp(_from, _to, progress);
}
