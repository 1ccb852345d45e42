using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Navigation;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Game;

/// <summary>
/// A level's game frames allocate nothing once it runs: the staff patrol, their cones are
/// cast, the character waits or walks under a held drag. Only a frame where something begins
/// (a routine started, a path longer than any before) may allocate, and those are few.
/// </summary>
public class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData("Level1", false)]
    [InlineData("Level2", false)]
    [InlineData("Level3", false)]
    [InlineData("Level1", true)]
    [InlineData("Level2", true)]
    public void Nearly_every_frame_of_a_running_level_allocates_nothing(string level, bool walking)
    {
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            Pointer = walking ? new PacingFinger() : new NoPointer(),
        });
        host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, level);
        // Past the consent question, which holds a level still until it is answered.
        host.Services.Consent.Save(ads: false, analytics: false);
        host.Start(level);
        host.Step(600);
        var character = host.Scene!.FindWithTag("Player")!;
        var staff = host.Scene.FindAll<NavAgent>().Where(a => a.Owner != character).ToList();
        var at = staff.Select(a => a.Owner.Position).Append(character.Position).ToArray();
        var walked = new float[at.Length];

        var allocating = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (GC.GetAllocatedBytesForCurrentThread() > bytes) allocating++;
            for (var i = 0; i < at.Length; i++)
            {
                var now = i < staff.Count ? staff[i].Owner.Position : character.Position;
                walked[i] += Vector3.Distance(at[i], now);
                at[i] = now;
            }
        }

        Assert.Equal(level, host.ActiveSceneName);
        // The level ran: its staff walked, and the character too while the drag held it.
        Assert.True(walked[..^1].Max() > 2, $"the staff walked at most {walked[..^1].Max()} m");
        if (walking) Assert.True(walked[^1] > 5, $"the character walked {walked[^1]} m");
        Assert.True(allocating <= 30, $"{allocating} of 600 frames allocated");
    }

    /// <summary>A finger held 100 px from where it went down, pointing up for two seconds, then down for two.</summary>
    private sealed class PacingFinger : IPointerSource
    {
        private static readonly Vector2 Anchor = new(270, 480);

        public PointerState Sample(long frame)
        {
            if (frame == 0) return new PointerState(Anchor, WentDown: true, Held: true, Released: false);
            var up = frame / 120 % 2 == 0;
            return new PointerState(Anchor + new Vector2(0, up ? 100 : -100), WentDown: false, Held: true, Released: false);
        }
    }
}
