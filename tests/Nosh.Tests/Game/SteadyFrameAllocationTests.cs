using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Game;

/// <summary>
/// A level's game frames allocate nothing once it runs: the staff patrol, their cones are
/// cast, the character waits. Only a frame where something begins (a routine started, a
/// path longer than any before) may allocate, and those are few.
/// </summary>
public class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void Nearly_every_frame_of_a_running_level_allocates_nothing(string level)
    {
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            Pointer = new NoPointer(),
        });
        host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, level);
        host.Start(level);
        host.Step(600);

        var allocating = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (GC.GetAllocatedBytesForCurrentThread() > before) allocating++;
        }

        Assert.Equal(level, host.ActiveSceneName);
        Assert.True(allocating <= 30, $"{allocating} of 600 frames allocated");
    }
}
