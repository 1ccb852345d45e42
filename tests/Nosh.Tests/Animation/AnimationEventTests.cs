/*
 * Tests on which frames an AnimationEvent calls its method, using a scene of one object that holds
 * a state machine, the event and a CallLog. Start builds that scene, starts a host and runs frame
 * 0. The tests then step frames, flipping the machine's bools where needed, and compare the frames
 * logged.
 */
using System.Globalization;
using Nosh.Engine.Animation;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;

namespace Nosh.Tests.Animation;

/// <summary>A figure whose clip plays while "Walk" is set and "Run" is not; its event counts the frames it is called on.</summary>
public class AnimationEventTests
{
    public sealed class CallLog : Component
    {
        public List<long> Frames { get; } = new();
        public void Note() => Frames.Add(Services.Clock.Frame);
    }

    private static GameHost Start(float cycle, string at, bool once, string[]? startTrue = null)
    {
        // Single braces here are plain JSON; only double braces insert a value. The cycle needs
        // the invariant culture, since a decimal comma (0,5) would break the JSON.
        var scene = $$"""
            { "objects": [ { "name": "Figure", "components": [
                { "type": "AnimationStateMachine", "Bools": ["Walk", "Run"], "StartTrue": [{{string.Join(", ", (startTrue ?? []).Select(s => $"\"{s}\""))}}] },
                { "type": "CallLog" },
                { "type": "AnimationEvent", "While": ["Walk", "!Run"], "Cycle": {{cycle.ToString(CultureInfo.InvariantCulture)}}, "At": [{{at}}], "Once": {{(once ? "true" : "false")}},
                  "Call": { "target": "/Figure", "component": "CallLog", "method": "Note" } } ] } ] }
            """;
        var host = TestHost.New(TestHost.Options(new SceneLibrary().AddScene("Fixture", scene)) with
        {
            ComponentAssemblies = [typeof(AnimationEventTests).Assembly],
            StrictErrors = true,
        });
        host.Start("Fixture");
        host.Step(); // frame 0
        return host;
    }

    /// <summary>
    /// At 60 frames a second a 0.5 s cycle lasts 30 frames: moment 0.25 falls at 7.5 and is called
    /// on frame 8, moment 0.75 at 22.5 on frame 23.
    /// </summary>
    [Theory]
    // cycle (s), moments, once: the frames (counted from the frame the clip starts) of the calls in 2 s
    [InlineData(0.5f, "0.5", false, new long[] { 15, 45, 75, 105 })]
    [InlineData(0.5f, "0.25, 0.75", false, new long[] { 8, 23, 38, 53, 68, 83, 98, 113 })]
    [InlineData(1f, "0", false, new long[] { 0, 60 })]
    [InlineData(0.5f, "0.5", true, new long[] { 15 })]
    [InlineData(1f, "0", true, new long[] { 0 })]
    public void An_event_calls_once_a_cycle_at_each_of_its_moments_while_its_clip_plays(float cycle, string at, bool once, long[] expected)
    {
        using var host = Start(cycle, at, once);
        var machine = host.Scene!.Find("/Figure")!.GetComponent<AnimationStateMachine>()!;
        var log = host.Scene.Find("/Figure")!.GetComponent<CallLog>()!;
        host.Step(10);
        Assert.Empty(log.Frames);

        machine.SetBool("Walk", true);
        var start = host.Clock.Frame + 1;
        // Runs offsets 0 to 118, so a third call at offset 120 stays out of the moment 0 rows.
        host.Step(119);

        Assert.Equal(expected, log.Frames.Select(f => f - start));
    }

    [Fact]
    public void Stopping_the_clip_stops_the_calls_and_playing_it_again_starts_a_fresh_cycle()
    {
        using var host = Start(1f, "0.5", false);
        var machine = host.Scene!.Find("/Figure")!.GetComponent<AnimationStateMachine>()!;
        var log = host.Scene.Find("/Figure")!.GetComponent<CallLog>()!;

        machine.SetBool("Walk", true);
        host.Step(20);
        machine.SetBool("Run", true);   // another clip wins: this one stops
        host.Step(100);
        Assert.Empty(log.Frames);

        machine.SetBool("Run", false);
        var start = host.Clock.Frame + 1;
        host.Step(40);
        // The first play stopped after 20 frames, short of its moment at 30. A resumed cycle would
        // call about 10 frames in, not 30.
        Assert.Equal([30L], log.Frames.Select(f => f - start));
    }

    [Fact]
    public void A_clip_playing_from_the_first_frame_does_not_count_as_starting()
    {
        using var host = Start(1f, "0", false, startTrue: ["Walk"]);
        var log = host.Scene!.Find("/Figure")!.GetComponent<CallLog>()!;
        host.Step(60);
        // Start already ran frame 0, where moment 0 falls, without a call; the first comes one
        // full cycle later.
        Assert.Equal([60L], log.Frames);
    }
}
