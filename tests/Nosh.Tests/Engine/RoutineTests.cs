/*
 * Checks when routines run, wait, stop and fail by stepping a SceneHarness frame by frame. The
 * tests write their routines as local iterator methods that record their progress in captured
 * variables, then compare that record with expected frames or counts. StartRoutine itself runs a
 * routine up to its first yield, so code before that yield has run once before the next frame is
 * stepped. A NextFrame wait begun after Play but before the first Step ends in frame 0.
 */
using Nosh.Engine.Routines;

namespace Nosh.Tests.Engine;

public sealed class RoutineTests
{
    [Fact]
    public void The_first_step_runs_inside_start_routine()
    {
        using var h = new SceneHarness();
        var probe = h.Add("Waiter", new Probe());
        h.Play();
        var steps = new List<string>();
        IEnumerator<Wait> TwoSteps()
        {
            steps.Add("first");
            yield return Wait.NextFrame;
            steps.Add("second");
        }
        IEnumerator<Wait> OneStep()
        {
            steps.Add("only");
            yield break;
        }

        // Calling TwoSteps only creates the enumerator. StartRoutine is what advances it, so
        // "first" is in the list before any frame has run.
        var twoSteps = probe.StartRoutine(TwoSteps());
        Assert.Equal(new[] { "first" }, steps);
        Assert.True(twoSteps.IsRunning);
        // OneStep breaks off before it yields, so it is already over when StartRoutine returns its
        // handle.
        Assert.False(probe.StartRoutine(OneStep()).IsRunning);

        h.Host.Step();
        Assert.Equal(new[] { "first", "only", "second" }, steps);
        Assert.False(twoSteps.IsRunning);
    }

    /// <summary>
    /// The expected counts follow from 60 frames a second: 0.2 s is 12 frames, and five such waits
    /// in a row make 60. A wait shorter than a frame, even one of zero seconds, still lasts one
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1, 12)]
    [InlineData(0.2f, 5, 60)] // back to back: no drift from float seconds
    [InlineData(0.1f, 30, 180)]
    [InlineData(0.005f, 1, 1)] // shorter than a frame
    [InlineData(1f / 60, 1, 1)]
    [InlineData(0.25f, 1, 15)]
    [InlineData(1f, 1, 60)]
    [InlineData(0f, 1, 1)]
    public void Seconds_waits_last_whole_frames(float seconds, int waits, int expectedFrames)
    {
        using var h = new SceneHarness();
        // Starting at a frame other than 0 shows that waits count from where they begin. With 0.2
        // s the routine must resume in frame 37 + 12 = 49.
        const long startFrame = 37;
        long? resumedAt = null;
        IEnumerator<Wait> Waiting()
        {
            for (var i = 0; i < waits; i++) yield return Wait.Seconds(seconds);
            resumedAt = h.Frame;
        }
        h.Add("Waiter", new Probe { Updated = p => { if (h.Frame == startFrame) p.StartRoutine(Waiting()); } });
        h.Play();

        // Frames count from 0, so this runs ten frames more than are needed to reach the expected
        // one. A late resume is then reported with its real frame number instead of as null.
        h.Host.Step((int)startFrame + expectedFrames + 10);

        Assert.Equal(startFrame + expectedFrames, resumedAt);
    }

    /// <summary>
    /// The second wait begins while frame 1 is already at its end. It must last until the end of
    /// frame 2, or a routine that loops on EndOfFrame would never let its frame finish.
    /// </summary>
    [Fact]
    public void End_of_frame_resumes_after_drawing_and_again_at_the_next_frames_end()
    {
        var log = new List<string>();
        using var h = new SceneHarness();
        IEnumerator<Wait> TwiceAtTheEnd()
        {
            log.Add($"{h.Frame} started");
            yield return Wait.EndOfFrame;
            log.Add($"{h.Frame} end 1");
            yield return Wait.EndOfFrame;
            log.Add($"{h.Frame} end 2");
        }
        h.Add("Waiter", new Probe
        {
            Updated = p =>
            {
                log.Add($"{h.Frame} update");
                if (h.Frame == 1) p.StartRoutine(TwiceAtTheEnd());
            },
        });
        h.Play();

        // The callback given to Step stands for drawing, which places "draw" in the log between
        // the updates and the end-of-frame steps.
        for (var i = 0; i < 3; i++) h.Host.Step(() => log.Add($"{h.Frame} draw"));

        Assert.Equal(new[]
        {
            "0 update", "0 draw",
            "1 update", "1 started", "1 draw", "1 end 1",
            "2 update", "2 draw", "2 end 2",
        }, log);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_running()
    {
        using var h = new SceneHarness();
        var waiter = h.Add("Waiter", new Probe());
        var other = h.Add("Other", new Probe());
        h.Play();
        var counts = new int[4];
        IEnumerator<Wait> Counting(int index)
        {
            while (true)
            {
                // Counting comes before the yield, so the start itself gives 1 and each frame adds
                // one more.
                counts[index]++;
                yield return Wait.NextFrame;
            }
        }
        var a = waiter.StartRoutine(Counting(0));
        var b = waiter.StartRoutine(Counting(1));
        var c = waiter.StartRoutine(Counting(2));
        var d = other.StartRoutine(Counting(3));

        h.Host.Step(3);
        waiter.StopRoutine(b);
        h.Host.Step(3);
        // The start and six frames give 1 + 6 = 7. Routine b was stopped after three frames and
        // stays at 1 + 3 = 4.
        Assert.Equal(new[] { 7, 4, 7, 7 }, counts);
        Assert.Equal(new[] { true, false, true, true }, new[] { a.IsRunning, b.IsRunning, c.IsRunning, d.IsRunning });

        waiter.StopAllRoutines();
        h.Host.Step(3);
        // StopAllRoutines reaches only the routines of the component it is called on: d belongs to
        // the other object and goes on from 7 to 10.
        Assert.Equal(new[] { 7, 4, 7, 10 }, counts);
        Assert.True(d.IsRunning);
    }

    [Fact]
    public void A_step_that_stops_a_routine_due_in_the_same_frame_keeps_it_from_resuming()
    {
        using var h = new SceneHarness();
        var waiter = h.Add("Waiter", new Probe());
        h.Play();
        var laterSteps = 0;
        RoutineHandle? later = null;
        IEnumerator<Wait> Stopper()
        {
            yield return Wait.NextFrame;
            // The captured variable is read when this line runs, not when Stopper is started, so
            // it holds the handle assigned further down.
            waiter.StopRoutine(later);
        }
        IEnumerator<Wait> Later()
        {
            yield return Wait.NextFrame;
            laterSteps++;
        }
        // Stopper has to be started first. Both waits end in frame 0, and the test needs Stopper
        // to resume before Later so that it can stop a routine that is already due.
        waiter.StartRoutine(Stopper());
        later = waiter.StartRoutine(Later());

        h.Host.Step(3);

        Assert.Equal(0, laterSteps);
        Assert.False(later.IsRunning);
    }

    /// <summary>
    /// Covers destroying the object itself and destroying its parent, since a routine must also end
    /// when its owner goes down with an ancestor.
    /// </summary>
    [Theory]
    [InlineData(WaitKind.NextFrame, false)]
    [InlineData(WaitKind.Seconds, false)]
    [InlineData(WaitKind.EndOfFrame, false)]
    [InlineData(WaitKind.NextFrame, true)]
    [InlineData(WaitKind.EndOfFrame, true)]
    public void Routines_end_when_their_object_is_destroyed(WaitKind kind, bool destroyParent)
    {
        using var h = new SceneHarness();
        var steps = new Dictionary<Probe, int>();
        IEnumerator<Wait> Counting(Probe owner)
        {
            while (true)
            {
                // The count is kept per owner, so the chair's routine and the bystander's can
                // share this iterator.
                steps[owner] = steps.GetValueOrDefault(owner) + 1;
                yield return kind switch
                {
                    WaitKind.Seconds => Wait.Seconds(0.05f),
                    WaitKind.EndOfFrame => Wait.EndOfFrame,
                    _ => Wait.NextFrame,
                };
            }
        }
        var table = h.Scene.CreateObject("Table");
        var chair = h.Add("Chair", new Probe { Started = p => p.StartRoutine(Counting(p)) }, table);
        var stepsAtDestroy = 0;
        var bystander = h.Add("Bystander", new Probe
        {
            Started = p => p.StartRoutine(Counting(p)),
            // The bystander updates before the routine step, so the doomed routine is due this frame.
            Updated = p =>
            {
                if (h.Frame != 9) return;
                // The count is taken just before Destroy. With NextFrame it is 10: one from the
                // start and one for each of frames 0 to 8.
                stepsAtDestroy = steps[chair];
                p.Scene.Destroy(destroyParent ? table : chair.Owner);
            },
        });
        h.Play();

        h.Host.Step(30);

        // More than one step proves that the routine had resumed before the destroy. Without this
        // check, a routine that never got past its first step would pass the next assertion too.
        Assert.True(stepsAtDestroy > 1);
        Assert.Equal(stepsAtDestroy, steps[chair]);
        Assert.True(steps[bystander] > stepsAtDestroy);
        // The one routine left is the bystander's, so the ended one is gone from the scene's count
        // as well.
        Assert.Equal(1, h.Scene.Routines.RunningCount);
    }

    /// <summary>
    /// Starts the routine either straight after Destroy in the same update or from within the
    /// destroy handler. In both cases StartRoutine still runs the first step, so the count is 1 and
    /// not 0, but the wait that follows never ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_started_on_a_destroyed_object_runs_no_further(bool fromDestroyHandler)
    {
        using var h = new SceneHarness();
        var steps = 0;
        RoutineHandle? handle = null;
        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }
        h.Add("Guest", new Probe
        {
            Updated = p =>
            {
                if (h.Frame != 2) return;
                p.Scene.Destroy(p.Owner);
                if (!fromDestroyHandler) handle = p.StartRoutine(Counting());
            },
            Destroyed = p => { if (fromDestroyHandler) handle = p.StartRoutine(Counting()); },
        });
        h.Play();

        h.Host.Step(6);

        Assert.Equal(1, steps);
        Assert.False(handle!.IsRunning);
    }

    /// <summary>
    /// The timer is already waiting when the scale drops to zero, so this covers a wait frozen
    /// midway and not only one begun while time stands still.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_seconds_waits_but_not_next_frame_waits()
    {
        using var h = new SceneHarness();
        var waiter = h.Add("Waiter", new Probe());
        h.Play();
        var frames = 0;
        long? timerDone = null;
        IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                frames++;
            }
        }
        IEnumerator<Wait> Timer()
        {
            yield return Wait.Seconds(0.1f);
            timerDone = h.Frame;
        }
        // Uses up frame 0, so the hundred frozen frames are 1 to 100.
        h.Host.Step();
        waiter.StartRoutine(EveryFrame());
        waiter.StartRoutine(Timer());

        h.Host.Clock.TimeScale = 0;
        h.Host.Step(100);
        Assert.Equal(100, frames);
        Assert.Null(timerDone);

        h.Host.Clock.TimeScale = 1;
        h.Host.Step(10);
        // Time runs again from frame 101, and 0.1 s is six frames: 101 to 106.
        Assert.Equal(106, timerDone);
    }

    /// <summary>
    /// Inner yields before Outer does, so its wait is the older one and "inner 2" comes before
    /// "outer again" in frame 1. Its EndOfFrame wait then ends in that same frame, after both.
    /// </summary>
    [Fact]
    public void A_routine_started_inside_anothers_step_runs_its_first_step_there_and_waits_like_any_other()
    {
        var log = new List<string>();
        using var h = new SceneHarness();
        IEnumerator<Wait> Inner()
        {
            log.Add($"{h.Frame} inner 1");
            yield return Wait.NextFrame;
            log.Add($"{h.Frame} inner 2");
            yield return Wait.EndOfFrame;
            log.Add($"{h.Frame} inner 3");
        }
        IEnumerator<Wait> Outer(Probe owner)
        {
            yield return Wait.NextFrame;
            log.Add($"{h.Frame} outer before");
            owner.StartRoutine(Inner());
            log.Add($"{h.Frame} outer after");
            yield return Wait.NextFrame;
            log.Add($"{h.Frame} outer again");
        }
        h.Add("Waiter", new Probe { Started = p => p.StartRoutine(Outer(p)) });
        h.Play();

        h.Host.Step(4);

        Assert.Equal(new[]
        {
            "0 outer before", "0 inner 1", "0 outer after",
            "1 inner 2", "1 outer again", "1 inner 3",
        }, log);
    }

    /// <summary>
    /// When failAtOnce is true the exception arises inside StartRoutine, which must still return a
    /// handle. Otherwise it arises in frame 0, inside Step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_step_is_logged_and_ends_only_its_routine_when_errors_are_not_strict(bool failAtOnce)
    {
        using var h = new SceneHarness(strict: false);
        var waiter = h.Add("Waiter", new Probe());
        h.Play();
        var goodSteps = 0;
        IEnumerator<Wait> Failing()
        {
            if (!failAtOnce) yield return Wait.NextFrame;
            throw new InvalidOperationException("the tray fell");
        }
        IEnumerator<Wait> Good()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                goodSteps++;
            }
        }
        var failing = waiter.StartRoutine(Failing());
        waiter.StartRoutine(Good());

        h.Host.Step(5);

        // Good resumes in all five frames, including the one in which its neighbour may fail.
        Assert.Equal(5, goodSteps);
        Assert.False(failing.IsRunning);
        // Single also proves that the failure is logged once and not again in later frames.
        var line = Assert.Single(h.Host.Services.Log.Lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains("/Waiter", line);
        Assert.Contains("the tray fell", line);
    }

    [Fact]
    public void A_failing_step_stops_the_run_when_errors_are_strict()
    {
        using var h = new SceneHarness(strict: true);
        var waiter = h.Add("Waiter", new Probe());
        h.Play();
        IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("the tray fell");
        }
        var failing = waiter.StartRoutine(Failing());

        Assert.Throws<InvalidOperationException>(() => h.Host.Step());
        // The routine must count as ended even though its exception left through Step.
        Assert.False(failing.IsRunning);
    }
}
