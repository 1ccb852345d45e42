/*
 * Blends a material's colour from the one it has when the tween starts to a target, computing each
 * step from those two ends so rounding never accumulates.
 */
using Nosh.Engine.Rendering;

namespace Nosh.Engine.Tweens;

/// <summary>Changes a material's colour, red, green, blue and alpha together.</summary>
public sealed class MaterialColorTween : Tween
{
    private readonly Material _material;
    private readonly Color _to;
    private Color _from;

    public MaterialColorTween(Material material, Color to, float duration) : base(material.Owner, duration)
    {
        _material = material;
        _to = to;
    }

    protected internal override void Begin() => _from = _material.Color;

    protected override void Apply(float progress)
    {
        // The subtraction is done in int, so a falling channel works: 200 to 100 at 0.25 gives
        // 175.
        static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
        _material.Color = new Color(Mix(_from.R, _to.R, progress), Mix(_from.G, _to.G, progress), Mix(_from.B, _to.B, progress), Mix(_from.A, _to.A, progress));
    }
}
