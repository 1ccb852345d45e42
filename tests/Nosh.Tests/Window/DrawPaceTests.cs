using Nosh.App.Rendering;
using Nosh.App.Window;
using Nosh.Engine.Rendering;

namespace Nosh.Tests.Window;

/// <summary>
/// The window's pace, on made-up frame times: the game frames a drawn frame runs to keep
/// real time, and the quality the automatic setting steps to as frames fall behind or have room.
/// </summary>
public class DrawPaceTests
{
    /// <summary>Game frames run over <paramref name="draws"/> drawn frames each about <paramref name="frameSeconds"/> long, and the real time they took.</summary>
    private static (int Frames, double Seconds) GameFrames(double frameSeconds, int draws, double jitter = 0)
    {
        var catchUp = new FrameCatchUp();
        var random = new Random(3);
        var frames = catchUp.Due(0);
        var seconds = 0.0;
        for (var i = 0; i < draws; i++)
        {
            var wall = frameSeconds * (1 + jitter * (random.NextDouble() * 2 - 1));
            seconds += wall;
            frames += catchUp.Due(wall);
        }
        return (frames, seconds);
    }

    [Theory]
    // At 60, 30 and down to 10 drawn frames a second, with frame times jittering by a tenth: real time, 60 frames a second.
    [InlineData(1 / 60.0, 0.1, 0.99)]
    [InlineData(1 / 30.0, 0.1, 0.99)]
    [InlineData(1 / 12.0, 0.1, 0.99)]
    [InlineData(1 / 10.0, 0.0, 0.99)]
    [InlineData(1 / 10.0, 0.1, 0.98)]
    public void The_game_keeps_real_time_down_to_ten_drawn_frames_a_second(double frameSeconds, double jitter, double share)
    {
        var (frames, seconds) = GameFrames(frameSeconds, (int)Math.Round(10 / frameSeconds), jitter);
        Assert.InRange(frames, seconds * 60 * share, seconds * 60 + 2);
    }

    [Theory]
    // Slower than that, the game slows: at most 7 game frames a drawn frame, and a long stall is forgiven, not caught up.
    [InlineData(1 / 5.0)]
    [InlineData(1.0)]
    public void Slower_the_game_slows_rather_than_spiralling(double frameSeconds)
    {
        var (frames, _) = GameFrames(frameSeconds, 20);
        Assert.InRange(frames, 20 * 6, 20 * FrameCatchUp.MaxFramesPerDraw + 1);
        // A two-second stall, then 60 drawn frames a second again: a few frames more, then the usual one a frame.
        var catchUp = new FrameCatchUp();
        catchUp.Due(0);
        Assert.Equal(FrameCatchUp.MaxFramesPerDraw, catchUp.Due(2.0));
        var after = Enumerable.Range(0, 60).Select(_ => catchUp.Due(1 / 60.0)).ToList();
        Assert.InRange(after.Sum(), 60, 60 + FrameCatchUp.MaxBacklog * 60 + 1);
        Assert.All(after.Skip(10), n => Assert.Equal(1, n));
    }

    /// <summary>Feeds the automatic quality <paramref name="seconds"/> of 60 drawn frames a second whose work each takes what <paramref name="work"/> says at the step it stands on.</summary>
    private static List<int> Run(AutoQuality quality, double seconds, Func<int, double> work)
    {
        var rungs = new List<int>();
        for (var i = 0; i < seconds * 60; i++)
        {
            quality.Frame(work(quality.Rung), 1 / 60.0);
            if (i % 60 == 59) rungs.Add(quality.Rung);
        }
        return rungs;
    }

    [Fact]
    public void Auto_steps_down_a_second_after_frames_fall_behind_and_back_up_when_there_is_room()
    {
        var quality = new AutoQuality();
        Assert.Equal(ViewStep.Finest, quality.Step);
        // 30 ms a frame at the finest, 20 without smoothing, 12 at three quarters: down a step a second until it fits.
        var costs = new[] { 0.030, 0.020, 0.012, 0.006, 0.004 };
        Assert.Equal([1, 2, 2, 2, 2], Run(quality, 5, r => costs[r]));
        Assert.Equal(new ViewStep(false, 0.75f), quality.Step);
        // The machine frees up (a quarter of the cost): back up, one step after each few seconds of room.
        var rungs = Run(quality, 12, r => costs[r] / 4);
        Assert.Equal(0, rungs[^1]);
        Assert.Equal(rungs.OrderByDescending(r => r), rungs);
        // One slow second is enough to step down, a single slow frame is not.
        Assert.Equal([0, 0], Run(quality, 2, r => 0.005));
        quality.Frame(0.2, 1 / 60.0);
        Assert.Equal([0], Run(quality, 1, r => 0.005));
    }

    [Fact]
    public void A_step_up_that_does_not_hold_waits_longer_before_the_next_try()
    {
        var quality = new AutoQuality();
        // Finest 40 ms, the next 7 ms: room enough to try the finest again, which never holds.
        var costs = new[] { 0.040, 0.007, 0.006, 0.005, 0.004 };
        var rungs = Run(quality, 120, r => costs[r]);
        var tries = rungs.Zip(rungs.Skip(1)).Count(p => p is (1, 0));
        // Tries after 3, 6, 12, 24 and 48 seconds of room: five in two minutes, not one every few seconds.
        Assert.InRange(tries, 3, 6);
        Assert.True(rungs.Count(r => r == 1) > 100, "most of the time at the step that holds");
    }

    [Theory]
    [InlineData(DrawQuality.High, true, 1f)]
    [InlineData(DrawQuality.Low, false, 0.5f)]
    public void High_and_Low_hold_their_step_whatever_the_frames_take(DrawQuality choice, bool multisampled, float scale)
    {
        var quality = new AutoQuality();
        quality.Choose(choice);
        Run(quality, 5, _ => 0.1);
        Run(quality, 5, _ => 0.001);
        Assert.Equal(new ViewStep(multisampled, scale), quality.Step);
        // Back to Auto: from the finest again.
        quality.Choose(DrawQuality.Auto);
        Assert.Equal(ViewStep.Finest, quality.Step);
    }

    [Theory]
    [InlineData("""{"quality":"high"}""", DrawQuality.High, false)]
    [InlineData("""{"quality":"Low"}""", DrawQuality.Low, false)]
    [InlineData("""{"quality":"auto"}""", DrawQuality.Auto, false)]
    [InlineData("""{"quality":"ultra"}""", DrawQuality.Auto, true)]
    [InlineData("""{"quality":"1"}""", DrawQuality.Auto, true)]
    [InlineData("""{"quality":3}""", DrawQuality.Auto, true)]
    [InlineData("""{"qual""", DrawQuality.Auto, true)]
    [InlineData(null, DrawQuality.Auto, false)]
    public void The_saved_quality_is_read_back_and_a_bad_file_gives_Auto_with_a_warning(string? text, DrawQuality expected, bool warned)
    {
        var folder = Directory.CreateTempSubdirectory("nosh-quality-").FullName;
        try
        {
            if (text != null) File.WriteAllText(Path.Combine(folder, QualityFile.FileName), text);
            var warnings = new List<string>();
            Assert.Equal(expected, QualityFile.Load(folder, warnings.Add));
            Assert.Equal(warned, warnings.Count == 1);
            if (warned) Assert.Contains(QualityFile.FileName, warnings[0]);
            QualityFile.Save(folder, DrawQuality.Low);
            Assert.Equal(DrawQuality.Low, QualityFile.Load(folder, warnings.Add));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
