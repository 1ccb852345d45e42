/*
 * Checks that a sound name picks a feedback player by its position in SoundController.SoundNames.
 * Tests call PlaySound directly or through the soundPlayer relay, then compare the players'
 * PlayCount with the "sound" events in the trace, so a play must show in both. The scene's
 * Feedbacks list has to run parallel to the names, and the broken lists show that loading refuses
 * a scene where it does not.
 */
using Nosh.Engine.Audio;
using Nosh.Engine.Scene;
using Nosh.Game.Audio;

namespace Nosh.Tests.Game;

/// <summary>Named sounds: each of the 22 names starts its own feedback player; anything else plays nothing.</summary>
public class SoundControllerTests
{
    public static TheoryData<int, string> EveryName()
    {
        var data = new TheoryData<int, string>();
        // Written out here rather than taken from SoundNames, so that a changed order in the game
        // fails the test. A name's position is its player's index: "Kasa" is 0 and "Upgrade" is
        // 21.
        string[] table =
        [
            "Kasa", "Door", "Eat", "Drink", "Walk", "Run", "Hide", "Fear", "Fight", "Dishes", "Intro",
            "Lose", "Win", "Earn", "Plate", "Sit", "Idle", "CollectedAllFoods", "Sweep", "Mop", "Bell", "Upgrade",
        ];
        for (var i = 0; i < table.Length; i++) data.Add(i, table[i]);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryName))]
    public void Each_name_starts_the_player_at_its_index_every_time(int index, string name)
    {
        using var run = GameRun.Start("Sounds");
        var sounds = run.The<SoundController>();

        // The player's hide names the same sound twice in one frame; both reach the player.
        sounds.PlaySound(name);
        sounds.PlaySound(name);

        Assert.Equal(SoundController.SoundNames.Length, sounds.Feedbacks.Length);
        // The player at the name's index counts both calls and all others stay at zero. For "Eat"
        // that is 2 at index 2.
        for (var i = 0; i < sounds.Feedbacks.Length; i++) Assert.Equal(i == index ? 2 : 0, sounds.Feedbacks[i].PlayCount);
        Assert.Equal(name, sounds.Feedbacks[index].Sound);
        var events = run.Events("sound");
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal((name, index), (e.GetProperty("name").GetString(), e.GetProperty("index").GetInt32())));
    }

    /// <summary>
    /// The match is exact: a different case or a trailing space makes a name unknown, and null is
    /// ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData("kasa")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Eat ")]
    [InlineData("COLLECTEDALLFOODS")]
    [InlineData("Music")]
    public void Any_other_name_plays_nothing(string? name)
    {
        using var run = GameRun.Start("Sounds");
        var sounds = run.The<SoundController>();

        sounds.PlaySound(name);

        Assert.All(sounds.Feedbacks, f => Assert.Equal(0, f.PlayCount));
        Assert.Empty(run.Events("sound"));
    }

    [Theory]
    [InlineData("Door", 1)]
    [InlineData("Sweep", 1)]
    [InlineData("door", 0)]
    public void The_relay_logs_every_name_then_plays_it(string name, int plays)
    {
        using var run = GameRun.Start("Sounds");

        run.The<soundPlayer>().playSound(name);

        // The name must be the last line of the log, so playing it may log nothing after it.
        // "door" is logged as well, though it matches no sound.
        Assert.Equal(name, run.Log[^1]);
        Assert.Equal(plays, run.Events("sound").Count);
        Assert.Equal(plays, run.The<SoundController>().Feedbacks.Sum(f => f.PlayCount));
    }

    /// <summary>
    /// Each case breaks the list of 22 in one way only: one player too few, one too many, or a gap
    /// at the right length. Index 13 counts from zero, which makes it "Earn".
    /// </summary>
    public static TheoryData<string, string> BrokenFeedbackLists() => new()
    {
        { "short", "expected 22 feedback players, one per sound name, got 21" },
        { "long", "expected 22 feedback players, one per sound name, got 23" },
        { "hole", "element 13 (\"Earn\") has no feedback player" },
    };

    [Theory]
    [MemberData(nameof(BrokenFeedbackLists))]
    public void A_feedback_list_without_a_player_for_every_name_is_a_scene_fault(string kind, string message)
    {
        var names = FixtureScenes.SoundNameList();
        switch (kind)
        {
            case "short": names.RemoveAt(names.Count - 1); break;
            // A known name is repeated, so the count is the only thing wrong.
            case "long": names.Add("Kasa"); break;
            case "hole": names[13] = null; break;
        }
        var library = FixtureScenes.Library().AddScene("Sounds", FixtureScenes.Sounds(names));
        // The run is built without starting a scene, so that the load error is thrown inside the
        // assertion below.
        using var run = new GameRun(library);

        var error = Assert.Throws<SceneLoadException>(() => run.Host.Start("Sounds"));

        // A broken list gives exactly one fault, which names the object and the field to mend.
        var fault = Assert.Single(error.Faults);
        Assert.Equal(("/Sound", "SoundController.Feedbacks", message), (fault.ObjectPath, fault.Field, fault.Message));
    }

    [Fact]
    public void The_relay_finds_the_sound_manager_on_start()
    {
        // The test hands the relay no controller, so the count on Bell's player shows that the
        // relay reached it by itself.
        using var run = GameRun.Start("Sounds");
        run.The<soundPlayer>().playSound("Bell");
        Assert.Equal(1, run.Scene.Find("/Sound/Bell")!.GetComponent<FeedbackPlayer>()!.PlayCount);
    }
}
