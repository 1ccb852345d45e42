/*
 * Drives a level's GameController through a headless host and checks points, particles, the
 * finished state and the start events. Most tests call GameRun.Start, which writes the saved
 * values before the scene starts and runs one frame, so that frame is already spent when a test
 * begins stepping. They then call the controller directly, step the host to let its routines and
 * particles advance, and read the outcome from the saved prefs, the counter's text and the trace.
 * SoundsPlayed leaves out the sounds of that first frame, so sound checks cover only what the test
 * caused.
 */
using System.Numerics;
using System.Text.Json;
using Nosh.Engine.Randomness;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Game;

/// <summary>The level's hub: the start report, saved points and their particles, the meal-complete check.</summary>
public class GameControllerTests
{
    [Theory]
    [InlineData(null, "Level1", null, new[] { "Level1" })]
    [InlineData("Level3", "Level1", 14, new[] { "Level1", "Level3" })]
    [InlineData("Level2", "Level2", 6, new[] { "Level2" })]
    [InlineData("Bogus", "Level2", 5, new[] { "Level2", "Level1" })]
    public void Every_level_scene_reports_its_start_with_the_saved_level_text(string? saved, string started, int? points, string[] scenes)
    {
        using var run = GameRun.Start(started, saved, points);
        // Start has run one frame already; these two give a hand-over time to build the second
        // scene and let it report.
        run.Host.Step(2);

        // A scene that hands over to the saved level still reports its own start, first.
        var level = saved ?? "";
        // The text in each event is the saved level, not the scene's own name: with "Level3" saved
        // and "Level1" started, both scenes report "Level3" and 14 points. Absent saved points are
        // reported as 0.
        var expected = scenes.SelectMany(scene => new[]
        {
            $"{scene} 1 progression start [Oynadigi Level :|{level}]",
            $"{scene} 1 design Oynadigi Level: {level}Point : = {points ?? 0}",
            $"{scene} 2 progression started [Level_Start|{level}]",
        });
        Assert.Equal(expected, run.Events("analytics").Select(Describe));
        Assert.Equal(scenes, run.ScenesBuilt());
    }

    [Fact]
    public void A_level_opens_with_the_saved_points_shown_and_the_end_objects_hidden()
    {
        using var run = GameRun.Start("Level1", savedPoints: 38);
        var game = run.The<GameController>();

        Assert.Equal(38, game.Point);
        Assert.Equal("38", game.PointText!.Text);
        // The fixture leaves both end objects active, so finding them inactive proves the level
        // hid them.
        Assert.All(game.ObjectLists, o => Assert.False(o.ActiveSelf));
        Assert.True(game.isActivePointer);
        Assert.False(game.isGameFinished());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(100)]
    public void A_burst_sends_at_most_one_particle_a_frame_each_worth_two_saved_points(int amount)
    {
        using var run = GameRun.Start("Level1", savedPoints: 10);
        var game = run.The<GameController>();
        var collector = game.PointCollectorObject!.Owner;
        var particles = new List<SceneObject>();
        var madeInStep = new List<int>();
        // Remembers each new particle and the step it appeared in. The list is needed because
        // early particles leave the collector before late ones arrive: with 100, the first is gone
        // after 72 frames and the last is made in step 99.
        void Collect(int step)
        {
            foreach (var child in collector.Children)
            {
                if (particles.Contains(child)) continue;
                particles.Add(child);
                madeInStep.Add(step);
            }
        }

        // Other routines of the level (the target pointer's) run all along.
        var others = run.Scene.Routines.RunningCount;
        game.ParticleBomb(amount);
        Collect(0);
        // The last particle leaves in step amount - 1; the routine then ends at the end of the next frame.
        var lastStep = Math.Max(amount, 1);
        // A burst particle lives 72 frames, so the loop outlasts the last one. With amount 4,
        // particles appear in steps 0 to 3, the routine is still counted before step 4, and the
        // last particle ends in step 75 of 76. An amount of 0 still keeps the routine for one
        // step.
        for (var step = 1; step <= lastStep + 72; step++)
        {
            Assert.Equal(step <= lastStep ? 1 : 0, run.Scene.Routines.RunningCount - others);
            run.Host.Step();
            Collect(step);
        }

        Assert.Equal(amount, particles.Count);
        Assert.Equal(Enumerable.Range(0, amount), madeInStep);
        Assert.All(particles, p => Assert.True(p.IsDestroyed));
        Assert.Equal(0, collector.ChildCount);

        Assert.Equal(10 + 2 * amount, run.Services.Prefs.GetInt(GameController.PointKey));
        Assert.Equal((10 + 2 * amount).ToString(), game.PointText!.Text);
        // Skips the write of the starting 10 made by GameRun.Start. What remains must be one save
        // per particle, such as 12, 14, 16 for an amount of 3, not a single sum at the end.
        var saves = run.Events("pref").Where(e => e.TryGetProperty("key", out var k) && k.GetString() == GameController.PointKey).Skip(1);
        Assert.Equal(Enumerable.Range(1, amount).Select(i => 10 + 2 * i), saves.Select(e => e.GetProperty("value").GetInt32()));
        Assert.Equal(Enumerable.Repeat("Earn", amount), run.SoundsPlayed());
    }

    [Theory]
    [InlineData(int.MaxValue - 3, 3, int.MaxValue)]   // the meal would pass the top: the balance stays there
    [InlineData(int.MaxValue, 4, int.MaxValue)]
    [InlineData(-5, 1, 2)]                             // a balance saved below zero earns from zero
    public void Earned_points_saturate_at_the_top_and_never_go_below_zero(int saved, int particles, int expected)
    {
        using var run = GameRun.Start("Level1", savedPoints: saved);
        var game = run.The<GameController>();

        game.ParticleBomb(particles);
        // The last particle leaves in step particles - 1 and needs 72 more frames, so 80 extra
        // frames let every one pay out.
        run.Host.Step(particles + 80);

        Assert.Equal(expected, run.Services.Prefs.GetInt(GameController.PointKey));
        Assert.Equal(expected.ToString(), game.PointText!.Text);
    }

    /// <summary>
    /// Plain int addition would wrap the first row to -147483649. A negative amount earns nothing
    /// and leaves the balance as it was.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 2_000_000_000, int.MaxValue)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    [InlineData(5, -10, 5)]
    public void Earning_saturates(int balance, int amount, int expected) => Assert.Equal(expected, Points.Earn(balance, amount));

    /// <summary>
    /// The last row guards against wrap-around: int.MinValue - int.MaxValue comes out as 1 in plain
    /// int arithmetic, which a check for a negative result would miss.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70)]
    [InlineData(10, 30, 0)]
    [InlineData(int.MinValue, int.MaxValue, 0)]
    public void Spending_never_goes_below_zero(int balance, int price, int expected) => Assert.Equal(expected, Points.Spend(balance, price));

    [Fact]
    public void Burst_particles_start_at_a_random_whole_offset_above_the_character()
    {
        using var run = GameRun.Start("Level1");
        var game = run.The<GameController>();
        var camera = run.Scene.MainCamera!;
        // The same seed draws the same numbers: across from -2 to 2, then up from 1 to 2.
        var draws = new RandomSource(GameRun.Seed);

        // No frame is stepped in the loop, so character and camera stay put and each call's newest
        // child is its own particle. The draws must keep this order, across before up, and any
        // earlier draw from the run's own source would shift them all.
        for (var i = 0; i < 30; i++)
        {
            game.ParticleBomb(1);
            var expected = camera.WorldToScreen(FixtureScenes.PlayerPosition + new Vector3(draws.Range(-2, 3), draws.Range(1, 3), 0));
            var placed = game.PointCollectorObject!.Owner.Children[^1].GetComponent<UiRect>()!.ScreenPosition;
            AssertNear(new Vector2(expected.X, expected.Y), placed);
        }
    }

    [Theory]
    [InlineData(true, 72)]
    [InlineData(false, 60)]
    public void A_particle_flies_to_the_counter_and_ends_there(bool burst, int frames)
    {
        using var run = GameRun.Start("Level1", savedPoints: 1);
        var game = run.The<GameController>();
        var counter = game.PointCollectorObject!;

        if (burst) game.ParticleBomb(1);
        else game.CreateParticle();
        var particle = counter.Owner.Children.Single();
        var rect = particle.GetComponent<UiRect>()!;
        if (!burst)
        {
            var above = run.Scene.MainCamera!.WorldToScreen(FixtureScenes.PlayerPosition + new Vector3(0, 2, 0));
            AssertNear(new Vector2(above.X, above.Y), rect.ScreenPosition);
        }

        // Stopping one frame short and then stepping once pins the exact frame of the particle's
        // end, which is 72 for a burst and 60 for a single particle.
        run.Host.Step(frames - 1);
        Assert.False(particle.IsDestroyed);
        run.Host.Step();
        Assert.True(particle.IsDestroyed);
        AssertNear(counter.ScreenPosition, rect.ScreenPosition);
        Assert.Equal(3, run.Services.Prefs.GetInt(GameController.PointKey));
        Assert.Equal(["Earn"], run.SoundsPlayed());
    }

    [Fact]
    public void Each_successful_completion_check_shows_the_end_objects_again_but_sounds_once()
    {
        using var run = GameRun.Start("Level1", library: FixtureScenes.Library(foods: "Cake"));
        var game = run.The<GameController>();
        var hud = run.The<UIController>();

        Assert.False(game.CheckGameComplated());
        Assert.All(game.ObjectLists, o => Assert.False(o.ActiveSelf));
        Assert.False(game.GameFinished);

        // Cake is the only food this level asks for, so marking it eaten completes the meal.
        hud.ActivateFoodIcons("Cake");
        for (var check = 0; check < 3; check++)
        {
            // Undoes what the previous check did but leaves GameFinished set, so later rounds show
            // that the objects and the flag are raised again while the sound is not.
            foreach (var o in game.ObjectLists) o.SetActive(false);
            game.isActivePointer = false;

            Assert.True(game.CheckGameComplated());
            Assert.All(game.ObjectLists, o => Assert.True(o.ActiveSelf));
            Assert.True(game.GameFinished);
            Assert.True(game.isActivePointer);
        }
        Assert.Equal(["CollectedAllFoods"], run.SoundsPlayed());
    }

    /// <summary>
    /// The sound belongs to the change from unfinished to finished: setting true again is silent,
    /// and setting false clears GameFinished without a sound.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    public void setGameFinished_always_raises_the_pointer_flag(bool finished, bool state, bool sounds)
    {
        using var run = GameRun.Start("Level1");
        var game = run.The<GameController>();
        game.GameFinished = finished;
        game.isActivePointer = false;

        game.setGameFinished(state);

        Assert.True(game.isActivePointer);
        Assert.Equal(state, game.GameFinished);
        Assert.Equal(sounds ? ["CollectedAllFoods"] : [], run.SoundsPlayed());
    }

    [Fact]
    public void A_level_without_a_sound_manager_stops_with_a_clear_error()
    {
        // Adding "Level1" a second time must replace the library's own version for the missing
        // manager to matter. The run is built by hand because GameRun.Start would already step the
        // first frame, where the error is thrown, outside Assert.Throws.
        var library = FixtureScenes.Library().AddScene("Level1", FixtureScenes.Level("Cake", withSoundManager: false));
        using var run = new GameRun(library);
        run.Host.Start("Level1");

        var error = Assert.Throws<InvalidOperationException>(() => run.Host.Step());
        Assert.Contains("GameController on /Game", error.Message);
        Assert.Contains("\"SoundManager\"", error.Message);
    }

    /// <summary>
    /// Flattens an analytics event to one comparable line. Events with "fields" show their status
    /// and the joined fields, as in "Level1 2 progression started [Level_Start|Level3]"; the others
    /// show a name and a number.
    /// </summary>
    private static string Describe(JsonElement e)
    {
        var head = $"{e.GetProperty("scene").GetString()} {e.GetProperty("client").GetInt32()} {e.GetProperty("event").GetString()}";
        if (e.TryGetProperty("fields", out var fields))
            return $"{head} {e.GetProperty("status").GetString()} [{string.Join("|", fields.EnumerateArray().Select(f => f.GetString()))}]";
        return $"{head} {e.GetProperty("name").GetString()} = {e.GetProperty("value").GetDouble()}";
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
