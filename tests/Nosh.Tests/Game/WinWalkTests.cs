using Nosh.Tests.Player;

namespace Nosh.Tests.Game;

/// <summary>
/// Each built-in level is won by a fair route that a player can find: the input scripts
/// in docs/walks eat the level's meal, keep out of sight while the alarm is up and walk out
/// of the door, never caught. The same scripts make the headless traces of the README. The
/// walks of the levels beyond the round are games the bot won, with the seed it played.
/// </summary>
public class WinWalkTests
{
    [Theory]
    [InlineData("Level1", 1, 0)]
    [InlineData("Level2", 2, 0)]
    [InlineData("Level3", 3, 0)]
    [InlineData("Snack Bar", 3, 0)]
    [InlineData("Long Hall", 2, 0)]
    [InlineData("Crossing Guards", 2, 1)]
    [InlineData("Brunch Rush", 2, 0)]
    [InlineData("Till Exit", 2, 1)]
    [InlineData("Kitchen Beef", 6, 0)]
    public void The_walk_wins_the_level_unseen(string level, int dishes, int seed)
    {
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "walks", $"win-{level.Replace(' ', '-')}.txt"));
        using var run = PlayerRun.BuiltIn(level, script, seed);
        var busted = false;

        var ended = run.Host.RunUntil(() =>
        {
            if (run.Host.ActiveSceneName != level) return true;
            busted |= run.Player.isBusted();
            return false;
        }, 60 * 150);

        Assert.True(ended, "the walk never left the level");
        Assert.False(busted, "the character was caught on the way");
        Assert.StartsWith("Win", run.Host.ActiveSceneName);
        Assert.Contains("CollectedAllFoods", run.SoundsSinceStart());
        Assert.Equal(dishes, run.SoundsSinceStart().Count(s => s == "Eat"));
    }
}
