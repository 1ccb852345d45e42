using Nosh.Game.Hosting;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Game;

/// <summary>The runs that are about play (the bot, random play, the editor's play) start as a player who has played before.</summary>
public class ReturningPlayerTests
{
    // "Copy" is Level1 under a name outside the round: it plays as itself, and no level is saved for it.
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Copy")]
    public void The_level_asked_for_plays_past_the_tutorial_with_no_service_started(string level)
    {
        var library = TestHost.BuiltInScenes()
            .AddScene("Copy", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "Level1.json")));
        using var trace = new MemoryStream();
        using var host = TestHost.New(TestHost.Options(library) with { Trace = trace, StrictErrors = true });
        ReturningPlayer.Store(host.Services.Prefs, library, level);

        host.Start(level);
        host.Step(30);

        Assert.Equal(level, host.ActiveSceneName);
        Assert.False(host.Scene!.FindAll<UIController>(includeInactive: true).Single().Tutorial!.ActiveSelf);
        // The consent question is answered, refused: neither the ads nor the analytics start.
        Assert.Empty(TraceEvents.Of(trace, "service"));
        Assert.Equal(level == "Copy" ? "" : level, host.Services.Prefs.GetString(ButtonsController.CurrentLevelKey));
    }
}
