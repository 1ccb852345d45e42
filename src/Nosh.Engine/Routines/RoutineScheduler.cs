using Nosh.Engine.Scene;
using Nosh.Engine.Timing;

namespace Nosh.Engine.Routines;

/// <summary>
/// Runs the timed routines of one scene. A routine's first step runs inside
/// <see cref="Start"/>; later steps run when its wait has elapsed: in the frame's routine
/// step for waits of seconds and next-frame waits, after drawing for end-of-frame waits.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>Waits end this close to their time, so that 0.2 s is exactly 12 frames.</summary>
    private const double Tolerance = 1e-6;

    private readonly FrameClock _clock;
    private readonly List<RoutineHandle> _timed = new();
    private readonly List<RoutineHandle> _endOfFrame = new();
    private readonly List<RoutineHandle> _resuming = new();

    public RoutineScheduler(FrameClock clock) => _clock = clock;

    public int RunningCount => _timed.Count + _endOfFrame.Count;

    public RoutineHandle Start(Component owner, IEnumerator<Wait> steps)
    {
        var handle = new RoutineHandle(owner, steps);
        Advance(handle);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning) return;
        handle.IsRunning = false;
        _timed.Remove(handle);
        _endOfFrame.Remove(handle);
    }

    public void StopAll(Component owner)
    {
        StopWhere(_timed, h => h.Owner == owner);
        StopWhere(_endOfFrame, h => h.Owner == owner);
    }

    internal void StopAllOf(SceneObject obj)
    {
        StopWhere(_timed, h => h.Owner.Owner == obj);
        StopWhere(_endOfFrame, h => h.Owner.Owner == obj);
    }

    /// <summary>The frame's routine step: resumes every routine whose wait has elapsed.</summary>
    public void ResumeTimed()
    {
        var now = _clock.Time;
        var frame = _clock.Frame;
        for (var i = 0; i < _timed.Count; i++)
        {
            var h = _timed[i];
            if (frame < h.EarliestFrame) continue;
            if (h.WaitingFor == WaitKind.Seconds && now + Tolerance < h.ResumeAt) continue;
            _resuming.Add(h);
        }
        ResumeAll(_timed);
    }

    /// <summary>After drawing: resumes the routines that waited for the end of this frame.</summary>
    public void ResumeEndOfFrame()
    {
        var frame = _clock.Frame;
        for (var i = 0; i < _endOfFrame.Count; i++)
        {
            if (_endOfFrame[i].EarliestFrame <= frame) _resuming.Add(_endOfFrame[i]);
        }
        ResumeAll(_endOfFrame);
    }

    private void ResumeAll(List<RoutineHandle> from)
    {
        foreach (var h in _resuming) from.Remove(h);
        // A step may stop or start other routines; each resumes once, in the order they waited.
        for (var i = 0; i < _resuming.Count; i++)
        {
            var h = _resuming[i];
            if (h.IsRunning) Advance(h);
        }
        _resuming.Clear();
    }

    private void Advance(RoutineHandle h)
    {
        bool more;
        try
        {
            more = h.Steps.MoveNext();
        }
        catch (Exception e) when (!h.Owner.Services.StrictErrors)
        {
            // As for any handler: the failure is logged and only this routine ends.
            h.Owner.Services.Log.Error($"a routine of {h.Owner.GetType().Name} on {h.Owner.Owner.Path} failed: {e.GetType().Name}: {e.Message}");
            more = false;
        }
        catch
        {
            h.IsRunning = false;
            throw;
        }
        if (!h.IsRunning) return;
        // The object may have been destroyed before this routine started (its routines were
        // stopped then), while its components are marked only at the end of the step.
        if (!more || h.Owner.IsDestroyed || h.Owner.Owner.IsDestroyed)
        {
            h.IsRunning = false;
            return;
        }

        var wait = h.Steps.Current;
        h.WaitingFor = wait.Kind;
        switch (wait.Kind)
        {
            case WaitKind.EndOfFrame:
                // A routine that already waited for this frame's end goes on at the next one.
                h.EarliestFrame = _clock.InEndOfFrame ? _clock.Frame + 1 : _clock.Frame;
                _endOfFrame.Add(h);
                break;
            case WaitKind.Seconds:
                h.ResumeAt = _clock.Time + wait.Duration;
                h.EarliestFrame = _clock.Frame + 1;
                _timed.Add(h);
                break;
            default:
                h.EarliestFrame = _clock.Frame + 1;
                _timed.Add(h);
                break;
        }
    }

    private static void StopWhere(List<RoutineHandle> list, Func<RoutineHandle, bool> match)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!match(list[i])) continue;
            list[i].IsRunning = false;
            list.RemoveAt(i);
        }
    }
}
