using System.Numerics;
using Nosh.App.CommandLine;
using Nosh.App.Running;
using Nosh.Engine.Input;
using Nosh.Engine.Rendering;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Recording;

public sealed class SessionRecordingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nosh-recording-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// From the main menu: Start (the saved level, Level1), a few drags, the gear button, Esc
    /// (which closes the options, so that the next drag walks), the gear again and Main menu,
    /// then Start once more.
    /// </summary>
    private const string Session = """
        10 down 270 144
        11 up 270 144
        40 down 270 300
        41 move 330 420
        100 move 150 420
        160 up 150 420
        200 down 488 828
        201 up 488 828
        230 button escape
        235 down 270 300
        236 move 270 450
        255 up 270 450
        260 down 488 828
        261 up 488 828
        270 down 270 360
        271 up 270 360
        300 down 270 144
        301 up 270 144
        """;

    [Fact]
    public void A_recorded_session_through_the_menus_and_levels_replays_to_the_same_trace()
    {
        File.WriteAllText(PathOf("input.txt"), Session);
        var recorded = new RunSettings
        {
            Scene = "MainMenu", Headless = true, DataDirectory = PathOf("data"), InputFile = PathOf("input.txt"),
            TraceFile = PathOf("recorded.jsonl"), RecordFile = PathOf("session.rec"), TraceStateEvery = 20,
            // Past the tutorial and the consent question (both services allowed, so that their start is traced too).
            Preferences = [new PreferenceSetting(UIController.FirstTimeKey, 1, "1"), new PreferenceSetting(GameController.PointKey, 40, "40"),
                new PreferenceSetting(UIController.AdsKey, 1, "1"), new PreferenceSetting(UIController.AnalyticsKey, 1, "1")],
        };
        using (var session = GameLauncher.Start(recorded, new NoPointer(), new Nosh.Engine.Audio.SilentSoundOutput(), seed: 7))
        {
            for (var frame = 0; frame < 400; frame++) session.Step();
        }

        var replay = new RunSettings { Scene = "MainMenu", Headless = true, DataDirectory = null, ReplayFile = PathOf("session.rec"), TraceFile = PathOf("replayed.jsonl"), TraceStateEvery = 20 };
        Assert.Equal(0, HeadlessRun.Run(replay));

        var trace = File.ReadAllText(PathOf("recorded.jsonl"));
        Assert.Equal(trace, File.ReadAllText(PathOf("replayed.jsonl")));
        // The session went where the script took it: to the level, back to the menu, and in again.
        Assert.Equal(["MainMenu", "Level1", "MainMenu", "Level1"], TraceEvents.Names(trace, "scene"));
        Assert.Contains("230 button escape", File.ReadAllLines(PathOf("session.rec")));

        // Recordings made when Esc was a key line give it as a comment: it still closes the options in that frame.
        File.WriteAllText(PathOf("old.rec"), File.ReadAllText(PathOf("session.rec")).Replace("230 button escape", "# 230 key escape"));
        var old = replay with { ReplayFile = PathOf("old.rec"), TraceFile = PathOf("old.jsonl") };
        Assert.Equal(0, HeadlessRun.Run(old));
        Assert.Equal(trace, File.ReadAllText(PathOf("old.jsonl")));
    }

    [Fact]
    public void The_header_gives_back_the_seed_scene_screen_and_every_kind_of_preference()
    {
        var header = new RecordingHeader(18446744073709551615UL, "Lose 1", 800, 600,
            [new("CurrentLevel", "Level2"), new("Digits", "0042"), new("Quote", "a \"b\"\n=c"), new("Point", -3), new("Volume", 1f), new("Tiny", 1.5e-7f)],
            [new("FirstTime", 1), new("Name", "x=y")]);
        var text = new StringWriter();
        header.Write(text);

        var read = SessionRecording.Parse(text + "0 down 1 2\n5 up 1 2\n", "test.rec");

        Assert.Equal((header.Seed, header.Scene, header.ScreenWidth, header.ScreenHeight), (read.Header.Seed, read.Header.Scene, read.Header.ScreenWidth, read.Header.ScreenHeight));
        Assert.Equal(header.Preferences, read.Header.Preferences);
        Assert.Equal(header.Settings, read.Header.Settings);
        Assert.Null(read.Frames);
        Assert.Equal(6, read.LastEventFrame);
    }

    [Theory]
    [InlineData("# scene Level1\n", "has no '# seed N' line")]
    [InlineData("# seed 3\n", "has no '# scene NAME' line")]
    [InlineData("# seed -3\n# scene Level1\n", "rec:1: seed '-3' is not a whole number")]
    [InlineData("# seed 3\n# scene Level1\n# pref Point=twelve\n", "rec:3: preference 'Point=twelve'")]
    [InlineData("# seed 3\n# scene Level1\n# screen 0x10\n", "rec:3: screen '0x10' is not a size")]
    [InlineData("# seed 3\n# scene Level1\n5 jump 1 2\n", "rec:3: action 'jump'")]
    // The ranges of the command line and the input scripts: a replay cannot run practically for ever.
    [InlineData("# seed 3\n# scene Level1\n# frames 2147483648\n", "rec:3: frames '2147483648' is not a whole number from 1 to 2147483647")]
    [InlineData("# seed 3\n# scene Level1\n# frames 0\n", "rec:3: frames '0' is not a whole number from 1")]
    [InlineData("# seed 3\n# scene Level1\n4611686018427387904 down 1 2\n", "rec:3: frame 4611686018427387904 lies past the longest run")]
    [InlineData("# seed 3\n# scene Level1\n# 99999999999999999999 key escape\n", "rec:3: frame 99999999999999999999 lies past the longest run")]
    [InlineData("# seed 3\n# scene Level1\n4611686018427387904 stick 0 1\n", "rec:3: frame 4611686018427387904 lies past the longest run")]
    [InlineData("# seed 3\n# scene Level1\n# screen 100000x100000\n", "rec:3: screen '100000x100000' is not a size: expected WxH in pixels, each side from 1 to 16384")]
    [InlineData("# seed 3\n# scene Level1\n# 40 screen 540x20000\n", "rec:3: screen '540x20000' is not a size")]
    [InlineData("# seed 3\n# scene Level1\n# pref Point=1099511627776\n", "rec:3: preference 'Point=1099511627776': 1099511627776 does not fit a 32-bit integer")]
    [InlineData("# seed 3\n# scene Level1\n# pref\n", "rec:3: '# pref' needs a value")]
    [InlineData("# seed 3\n# scene Level1\n# frames\n", "rec:3: '# frames' needs a value")]
    public void A_file_that_is_not_a_recording_is_refused_with_the_line_at_fault(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => SessionRecording.Parse(text, "rec"));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Presses and releases in one frame, a hold that began before the recording, a release
    /// nobody reported and a pointer dragged off the screen: whatever the source did, the game
    /// gets exactly what the recorded script gives back.
    /// </summary>
    [Fact]
    public void The_game_sees_from_the_recorder_exactly_what_the_recording_plays_back()
    {
        PointerState[] raw =
        [
            new(new Vector2(10, 10), false, true, false),     // held from before: not a press
            new(new Vector2(20, 10), false, false, true),     // its release
            new(new Vector2(30, 30), true, false, true),      // down and up in one frame
            new(new Vector2(30, 30), false, false, false),
            new(new Vector2(40, 40), true, true, false),
            new(new Vector2(-50, 2000), false, true, false),  // dragged off the screen
            new(new Vector2(60, 60), false, false, false),    // let go with no release seen
            new(new Vector2(70, 70), false, false, false),    // hovering
        ];
        var output = new StringWriter();
        var recorder = new SessionRecorder(new ListedPointer(raw), output);
        recorder.Begin(new RecordingHeader(1, "MainMenu", 540, 960, [], []), new Screen());
        var seen = raw.Select((_, frame) => recorder.Sample(frame)).ToList();
        recorder.End(raw.Length);

        var replay = SessionRecording.Parse(output.ToString(), "rec");
        var played = raw.Select((_, frame) => replay.Sample(frame)).ToList();

        Assert.Equal(seen, played);
        Assert.Equal(new Vector2(0, 960), seen[5].Position);
        Assert.Equal(raw.Length, replay.Frames);
    }

    [Fact]
    public void A_gamepad_is_recorded_as_stick_and_button_lines_that_play_back_the_same()
    {
        GamepadState[] raw =
        [
            GamepadState.Idle,
            new(new Vector2(0.5f, -0.25f), PadButtons.Start),
            new(new Vector2(0.5f, -0.25f), PadButtons.Down | PadButtons.Confirm),
            new(new Vector2(3f, 0), PadButtons.None),   // past the stick's reach: held at its edge
            GamepadState.Idle,
        ];
        var output = new StringWriter();
        var recorder = new SessionRecorder(new NoPointer(), output, new ListedPad(raw));
        recorder.Begin(new RecordingHeader(1, "MainMenu", 540, 960, [], []), new Screen());
        var seen = raw.Select((_, frame) =>
        {
            var pad = recorder.Gamepad.Sample(frame);
            recorder.Sample(frame);
            return pad;
        }).ToList();

        var replay = SessionRecording.Parse(output.ToString(), "rec");
        var played = raw.Select((_, frame) => replay.Gamepad.Sample(frame)).ToList();

        Assert.Equal(seen, played);
        Assert.Equal(new Vector2(1, 0), seen[3].LeftStick);
        Assert.Contains("2 button confirm", output.ToString());
    }

    private sealed class ListedPad(GamepadState[] states) : IGamepadSource
    {
        public GamepadState Sample(long frame) => states[frame];
    }

    private sealed class ListedPointer(PointerState[] states) : IPointerSource
    {
        public PointerState Sample(long frame) => states[frame];
    }
}
