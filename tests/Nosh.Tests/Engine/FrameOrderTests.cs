/*
 * Records each step of three frames as a line of text and compares the whole list, so a step that
 * moves, repeats or goes missing fails the test. Probes note their callbacks, two endless routines
 * note when they resume, the watched pointer notes input, and the callback given to Step notes
 * drawing. Object B, added in the middle of frame 1, shows how a newcomer joins a running frame.
 */
using Nosh.Engine.Routines;

namespace Nosh.Tests.Engine;

public sealed class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_its_steps_in_their_fixed_order()
    {
        var log = new List<string>();
        // Declared ahead of its creation because the functions below capture it; they run only
        // once it has been assigned.
        SceneHarness h = null!;
        // Before the first frame the frame number is negative, which marks entries made while
        // loading.
        void Note(string what) => log.Add(h.Frame < 0 ? $"load {what}" : $"{h.Frame} {what}");
        Probe Recording(string name, Action<Probe>? update = null) => new()
        {
            Created = _ => Note($"{name} create"),
            Started = _ => Note($"{name} start"),
            Updated = p => { Note($"{name} update"); update?.Invoke(p); },
            LateUpdated = _ => Note($"{name} late"),
        };
        IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                // Waiting before the first note means nothing is logged when the routine starts
                // during loading; its first entry is in frame 0.
                yield return Wait.NextFrame;
                Note("routine");
            }
        }
        IEnumerator<Wait> EveryFrameEnd()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Note("end of frame");
            }
        }

        using (h = new SceneHarness(new WatchedPointer(frame => log.Add($"{frame} input"))))
        {
            var a = h.Add("A", Recording("A", p =>
            {
                // Limited to frame 1 so that B is created once, between A's update and Z's.
                if (h.Frame == 1) h.Scene.CreateObject("B").AddComponent(Recording("B"));
            }));
            // Added to the handler Recording already set, so the start is still noted before the
            // routines begin.
            a.Started += p =>
            {
                p.StartRoutine(EveryFrame());
                p.StartRoutine(EveryFrameEnd());
            };
            h.Add("Z", Recording("Z"));
            h.Play();
            for (var i = 0; i < 3; i++) h.Host.Step(() => Note("draw"));
        }

        Assert.Equal(new[]
        {
            // A loaded scene: every creation, then every start.
            "load A create", "load Z create", "load A start", "load Z start",
            "0 input", "0 A update", "0 Z update", "0 routine", "0 A late", "0 Z late", "0 draw", "0 end of frame",
            // B is added during A's update: created at once, started at the next frame's start step.
            "1 input", "1 A update", "1 B create", "1 Z update", "1 routine", "1 A late", "1 Z late", "1 draw", "1 end of frame",
            "2 input", "2 B start", "2 A update", "2 Z update", "2 B update", "2 routine",
            "2 A late", "2 Z late", "2 B late", "2 draw", "2 end of frame",
        }, log);
    }
}
