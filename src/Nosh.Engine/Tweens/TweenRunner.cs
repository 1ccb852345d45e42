using Nosh.Engine.Scene;

namespace Nosh.Engine.Tweens;

/// <summary>Advances the scene's tweens in the frame's routine step, in the order they started.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _finished = new();

    public int RunningCount => _running.Count;

    public T Start<T>(T tween) where T : Tween
    {
        tween.Begin();
        _running.Add(tween);
        return tween;
    }

    public void Stop(Tween tween)
    {
        tween.IsRunning = false;
        _running.Remove(tween);
    }

    /// <summary>Ends every running tween of an object where it stands, without its completion.</summary>
    public void StopAllOf(SceneObject obj)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner != obj) continue;
            _running[i].IsRunning = false;
            _running.RemoveAt(i);
        }
    }

    /// <summary>Moves every tween on by the frame's scaled time; completion callbacks run after all have moved.</summary>
    internal void Advance(float seconds)
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _running[i];
            if (tween.IsRunning && tween.Advance(seconds)) _finished.Add(tween);
        }
        foreach (var tween in _finished)
        {
            _running.Remove(tween);
            if (!tween.IsRunning) continue;
            tween.IsRunning = false;
            if (tween.OnComplete is { } done) tween.Owner.Scene.Services.Guard($"a tween's completion on {tween.Owner.Path}", done);
        }
        _finished.Clear();
    }
}
