using Nosh.Engine.Scene;

namespace Nosh.Engine.Tweens;

/// <summary>Changes a number read and written through a getter and a setter, from its value at the start to <c>to</c>.</summary>
public sealed class ValueTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;

    /// <param name="owner">The object the tween belongs to: it ends with it.</param>
    public ValueTween(SceneObject owner, Func<float> get, Action<float> set, float to, float duration) : base(owner, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    protected internal override void Begin() => _from = _get();

    protected override void Apply(float progress) => _set(_from + (_to - _from) * progress);
}
