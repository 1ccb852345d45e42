using System.Numerics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Tweens;

/// <summary>Moves an object to a world position along hops: it rises <see cref="Power"/> above the straight line at each hop's middle.</summary>
public sealed class JumpTween : Tween
{
    private readonly Vector3 _to;
    private Vector3 _from;

    public JumpTween(SceneObject target, Vector3 to, float power, int jumps, float duration) : base(target, duration)
    {
        _to = to;
        Power = power;
        Jumps = Math.Max(1, jumps);
    }

    public float Power { get; }
    public int Jumps { get; }

    protected internal override void Begin() => _from = Owner.Position;

    protected override void Apply(float progress)
    {
        var hop = progress * Jumps % 1f;
        if (progress >= 1f) hop = 0;
        var height = Power * 4f * hop * (1f - hop);
        Owner.Position = Vector3.Lerp(_from, _to, progress) + new Vector3(0, height, 0);
    }
}
