/*
 * Turns the argument list into one of the program's runs and its exit code. Run makes an instance,
 * Build assembles the System.CommandLine tree, and the parsed result calls the action of the
 * command that was named. The root command's options are fields because ReadSettings looks values
 * up by the same Option objects that were put in the tree; subcommands built in their own methods
 * keep theirs in locals that the action captures. The command actions set here run through
 * Guarded, so a check anywhere below them reports bad input by throwing UsageException.
 */
using System.CommandLine;
using System.Globalization;
using Nosh.App.Reports;
using Nosh.App.Running;
using Nosh.Engine.Diagnostics;

namespace Nosh.App.CommandLine;

/// <summary>
/// The program's command line: the game (in a window, or headless for a number of frames)
/// and the validate command. Anything wrong with the arguments is one line on stderr and
/// exit code 2.
/// </summary>
internal sealed class NoshCommandLine
{
    public const string DefaultScene = "MainMenu";

    /// <summary>
    /// The default comes from a factory, so this option has a result even when it was not typed;
    /// CheckReplay has to look at Implicit for that reason.
    /// </summary>
    private readonly Option<string> _scene = new("--scene")
    {
        Description = $"the scene to open (default {DefaultScene})",
        HelpName = "NAME",
        DefaultValueFactory = _ => DefaultScene,
    };
    private readonly Option<bool> _headless = new("--headless") { Description = "run with no window, sound or mouse; needs --frames" };
    /// <summary>
    /// Taken as text, like the other numbers here, so that WholeNumber can word the error itself
    /// and null can mean that the option was not given.
    /// </summary>
    private readonly Option<string?> _frames = new("--frames") { Description = "headless: how many frames to run, then exit 0", HelpName = "N" };
    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        Description = "where preferences and other saved files live (default: the user's data folder)",
        HelpName = "DIR",
    };
    private readonly Option<string?> _scenes = new("--scenes")
    {
        Description = "scene files in DIR replace or add to the built-in ones, by scene name",
        HelpName = "DIR",
    };
    private readonly Option<string?> _seed = new("--seed")
    {
        Description = "seeds the random numbers (default: 0 headless, from the clock in the window)",
        HelpName = "N",
    };
    private readonly Option<string?> _input = new("--input") { Description = "an input script to play instead of the mouse", HelpName = "FILE" };
    private readonly Option<string?> _trace = new("--trace") { Description = "writes the trace (JSON Lines) to FILE", HelpName = "FILE" };
    /// <summary>
    /// Each use takes one pair: "--set-pref a=1 --set-pref b=2" gives two entries, while in
    /// "--set-pref a=1 b=2" the second pair does not belong to the option.
    /// </summary>
    private readonly Option<string[]> _setPref = new("--set-pref")
    {
        Description = "stores a preference before the first scene loads (repeatable; digits are an integer, anything else text)",
        HelpName = "KEY=VALUE",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
    };
    private readonly Option<string?> _traceState = new("--trace-state") { Description = "adds a state event to the trace every K frames", HelpName = "K" };
    private readonly Option<string?> _screen = new("--screen") { Description = "the screen size in pixels (default 540x960)", HelpName = "WxH" };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "window: saves a PNG of frame --at-frame, then exits", HelpName = "FILE" };
    private readonly Option<string?> _atFrame = new("--at-frame") { Description = "the frame --screenshot saves (frames count from 0)", HelpName = "N" };
    private readonly Option<bool> _stats = new("--stats") { Description = "window: shows the frame-time overlay (F3 shows and hides it); headless: prints the game's time a frame of the first half second and of the frames after it" };
    // Recorded sessions.
    private readonly Option<string?> _record = new("--record") { Description = "writes the session as an input script, with its seed, first scene and preferences in the header", HelpName = "FILE" };
    private readonly Option<string?> _replay = new("--replay") { Description = "plays a recorded session again, frame for frame (headless: as many frames as it ran)", HelpName = "FILE" };

    private readonly Argument<string?> _validatePath = new("PATH")
    {
        Description = "a scene folder or one scene or template file (default: every built-in scene and template)",
        Arity = ArgumentArity.ZeroOrOne,
    };

    public static int Run(string[] args) => new NoshCommandLine().Invoke(args);

    private int Invoke(string[] args)
    {
        var parsed = Build().Parse(args);
        // Only the first parse error is printed, which keeps the output to one line. It has to be
        // caught before parsed.Invoke, which would answer a parse error with the library's own
        // messages and help text.
        if (parsed.Errors.Count > 0) return Fail(parsed.Errors[0].Message);
        return parsed.Invoke();
    }

    private RootCommand Build()
    {
        var validate = new Command("validate", "checks scene files and prints each fault; exit 1 when there is any") { _validatePath };
        // A missing PATH reaches SceneValidation.Run as null, not as an empty string.
        validate.SetAction(result => Guarded(() => SceneValidation.Run(result.GetValue(_validatePath))));

        var root = new RootCommand("Nosh: a stealth game in a restaurant.")
        {
            _scene, _headless, _frames, _dataDir, _scenes, _seed, _input, _trace, _setPref, _traceState, _screen,
            _screenshot, _atFrame, _stats, _record, _replay, validate, RandomPlayCommand(), SoundsCommand(), AutoplayCommand(), EditCommand(), LevelsCommand(),
        };
        // These builders live in other classes and are handed Guarded as a delegate, so that their
        // commands can give a usage fault the same line and exit code as the ones built here.
        root.Subcommands.Add(CollectorCommand.Build(Guarded));
        root.Subcommands.Add(ReportCommand.Build(Guarded));
        root.Subcommands.Add(HeatmapCommand.Build(Guarded));
        root.SetAction(result => Guarded(() =>
        {
            // Read outside the inner try and before either run starts: a bad option goes straight
            // to Guarded, and no window has opened by then.
            var settings = ReadSettings(result);
            try
            {
                return settings.Headless ? HeadlessRun.Run(settings) : WindowLoop.Run(settings);
            }
            catch (TraceFailedException e)
            {
                // The game saved its preferences as the run ended; only the trace is lost.
                Console.Error.WriteLine(Excerpt.Line($"nosh: --trace: cannot write '{settings.TraceFile}': {e.Reason}"));
                // Failed and not BadInput, because the arguments were sound: a script can tell a
                // game whose trace was lost (1) from one that was refused at the start (2).
                return ExitCodes.Failed;
            }
        }));
        ShowBuildVersion(root);
        return root;
    }

    /// <summary>--version prints the version the build took from the repository, as the main menu's corner shows it.</summary>
    private static void ShowBuildVersion(RootCommand root)
    {
        // RootCommand brings its own version option, so it is looked up among the options and not
        // created here. Only its action is replaced; its name and help text stay.
        foreach (var option in root.Options)
        {
            if (option is VersionOption version) version.Action = new PrintVersion();
        }
    }

    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Goes to the invocation's configured writer, which is standard output unless a caller
            // of the parser sets another.
            parseResult.InvocationConfiguration.Output.WriteLine(BuildVersion.Line);
            return ExitCodes.Ok;
        }
    }

    /// <summary>random-play LEVEL: many headless runs of random drags, watched for soft-locks, lost catches and errors.</summary>
    private static Command RandomPlayCommand()
    {
        var level = new Argument<string>("LEVEL") { Description = "the level to play: a level scene's name, such as Level1" };
        var runs = new Option<string?>("--runs") { Description = "how many runs, each with the next seed (default 50)", HelpName = "K" };
        var seed = new Option<string?>("--seed") { Description = "the first run's seed (default 0)", HelpName = "N" };
        var frames = new Option<string?>("--frames") { Description = "the most frames a run lasts (default 10800, three minutes)", HelpName = "N" };
        var scenes = new Option<string?>("--scenes") { Description = "scene files in DIR replace or add to the built-in ones", HelpName = "DIR" };
        var trace = new Option<string?>("--trace") { Description = "writes each run's trace (with several runs, FILE-seedN)", HelpName = "FILE" };
        var send = SendAnalyticsOption();
        var command = new Command("random-play", "plays a level headless with random drags over many seeds; exit 1 when a run meets a soft-lock, a catch with no lose scene or an error")
        {
            level, runs, seed, frames, scenes, trace, send,
        };
        command.SetAction(result => Guarded(() =>
        {
            var name = result.GetValue(level)!;
            // A missing --seed becomes 0 here, where the game itself passes null on, so the same
            // command starts from the same seed each time.
            var firstSeed = result.GetValue(seed) is { } text ? ParseSeed(text) : 0UL;
            // The two numbers that end each WholeNumber call are the fallback and the least value
            // allowed. For --frames the fallback is 60 * 60 * 3 = 10800, three minutes at 60
            // frames a second, and the least is 1.
            return RandomPlay.Run(BuiltInContent.Library(result.GetValue(scenes)), name,
                RandomPlay.WholeNumber(result.GetValue(runs), "--runs", 50, 1),
                firstSeed,
                RandomPlay.WholeNumber(result.GetValue(frames), "--frames", 60 * 60 * 3, 1),
                Console.Out,
                result.GetValue(trace),
                result.GetValue(send));
        }));
        return command;
    }

    /// <summary>--send-analytics, for the commands that play games headless.</summary>
    private static Option<bool> SendAnalyticsOption() => new("--send-analytics")
    {
        Description = $"plays with analytics allowed (ads refused) and sends the events to the collector {CollectorAddress.Variable} names",
    };

    /// <summary>levels add FILE and levels list: the player's levels folder.</summary>
    private static Command LevelsCommand()
    {
        // A local function, so that add and list each get an option object of their own with the
        // same text. Each action must read back the one its own command was given.
        Option<string?> DataDir() => new("--data-dir")
        {
            Description = "where preferences and other saved files live; the levels folder is levels/ in it (default: the user's data folder)",
            HelpName = "DIR",
        };
        var file = new Argument<string>("FILE") { Description = "the level file (.json) to add; templates it names that the game lacks come from templates/ beside it" };
        var addData = DataDir();
        var add = new Command("add", "checks a level file and copies it, with the templates it needs, into the levels folder") { file, addData };
        // The Running prefix is needed: inside this class the bare name LevelsCommand means this
        // method, not the class that does the work.
        add.SetAction(result => Guarded(() => Running.LevelsCommand.Add(result.GetValue(file)!, DataFolder(result.GetValue(addData)), Console.Out)));
        var listData = DataDir();
        var list = new Command("list", "prints the levels of the levels folder with their best times, and what keeps any from playing") { listData };
        list.SetAction(result => Guarded(() => Running.LevelsCommand.List(DataFolder(result.GetValue(listData)), Console.Out)));
        return new Command("levels", "the player's own levels: add one, list them") { add, list };
    }

    /// <summary>edit SCENE: the editor in the window, on a scene by name or a scene file.</summary>
    private static Command EditCommand()
    {
        var scene = new Argument<string>("SCENE") { Description = "the scene to edit: a scene's name (saved to its file), a .json scene file (one that does not exist starts from the starter level), or a template file in a templates folder" };
        var scenes = new Option<string?>("--scenes") { Description = "scene files in DIR replace or add to the built-in ones, by scene name", HelpName = "DIR" };
        var screen = new Option<string?>("--screen") { Description = "the window size in pixels (default 1280x800)", HelpName = "WxH" };
        var select = new Option<string?>("--select") { Description = "selects the object at PATH when the editor opens", HelpName = "PATH" };
        var screenshot = new Option<string?>("--screenshot") { Description = "saves a PNG of the editor's frame --at-frame, then exits", HelpName = "FILE" };
        var atFrame = new Option<string?>("--at-frame") { Description = "the frame --screenshot saves (frames count from 0)", HelpName = "N" };
        var command = new Command("edit", "opens a scene or a template in the editor: its tree, a property panel, overlays, the faults of validate; F5 plays it") { scene, scenes, screen, select, screenshot, atFrame };
        command.SetAction(result => Guarded(() =>
        {
            // TryParse overwrites size and a failed parse leaves by the throw, so 1280x800
            // survives only when --screen was not given.
            var size = new ScreenSize(1280, 800);
            if (result.GetValue(screen) is { } text && !ScreenSize.TryParse(text, out size))
                throw new UsageException($"--screen '{text}' is not a size: expected WxH in pixels, each side from 1 to {ScreenSize.LargestSide}, such as 1280x800");
            var shot = result.GetValue(screenshot);
            var frame = result.GetValue(atFrame);
            // CheckScreenshot looks only at whether a frame was given, so 0 is passed for any text
            // and the number itself is parsed below. A missing --at-frame or a bad file name is
            // therefore reported before a malformed number.
            if (shot != null) CheckScreenshot(shot, frame == null ? null : 0);
            if (shot == null && frame != null) throw new UsageException("--at-frame N needs --screenshot FILE");
            // NumberStyles.None takes digits alone: "12" gives 12, while "-1", "+1" and
            // "3000000000" (past int) are refused. The 0 stays only when neither option was given,
            // and ScreenshotFile is null then.
            var frameNumber = 0;
            if (frame != null && (!int.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out frameNumber)))
                throw new UsageException($"--at-frame '{frame}' is not a whole number of 0 or more");
            return Nosh.App.Editor.EditorWindow.Run(new Nosh.App.Editor.EditorSettings
            {
                Scene = result.GetValue(scene)!,
                ScenesDirectory = result.GetValue(scenes),
                Width = size.Width,
                Height = size.Height,
                Select = result.GetValue(select),
                ScreenshotFile = shot,
                ScreenshotFrame = frameNumber,
            });
        }));
        return command;
    }

    /// <summary>sounds --out DIR: each of the game's sounds as a WAV file.</summary>
    private static Command SoundsCommand()
    {
        // Required makes a missing --out a parse error, which Invoke reports before the action
        // runs; that is why the action can read the value with "!".
        var folder = new Option<string>("--out") { Description = "the folder to write the WAV files in (made if missing)", HelpName = "DIR", Required = true };
        var command = new Command("sounds", "writes each of the game's sounds as a WAV file") { folder };
        command.SetAction(result => Guarded(() => Nosh.App.Audio.SoundExport.Run(result.GetValue(folder)!, Console.Out)));
        return command;
    }

    /// <summary>autoplay LEVEL: the bot plays the level over many seeds; the win rate and the median time to win.</summary>
    private static Command AutoplayCommand()
    {
        var level = new Argument<string>("LEVEL") { Description = "the level to play, such as Level1" };
        var runs = new Option<string?>("--runs") { Description = "how many games, each with the next seed (default 1)", HelpName = "K" };
        var seed = new Option<string?>("--seed") { Description = "the first game's seed (default 0)", HelpName = "N" };
        var frames = new Option<string?>("--frames") { Description = "the most frames a game lasts (default 10800, three minutes)", HelpName = "N" };
        var bar = new Option<string?>("--min-win-rate") { Description = "exit 1 when fewer games than this percentage are won", HelpName = "PERCENT" };
        var scenes = new Option<string?>("--scenes") { Description = "scene files in DIR replace or add to the built-in ones", HelpName = "DIR" };
        var trace = new Option<string?>("--trace") { Description = "writes each game's trace (with several games, FILE-seedN)", HelpName = "FILE" };
        var record = new Option<string?>("--record") { Description = "records each game as a session to --replay (with several games, FILE-seedN)", HelpName = "FILE" };
        var send = SendAnalyticsOption();
        var command = new Command("autoplay", "a bot plays the level headless through the pointer; prints each game, the win rate and the median time to win")
        {
            level, runs, seed, frames, bar, scenes, trace, record, send,
        };
        // The argument values are worked out from left to right before the bot starts, so of
        // several malformed ones the first in this list is reported: a bad --seed before a bad
        // --runs. A missing --min-win-rate is passed as null, which keeps "no bar" apart from a
        // bar of 0.
        command.SetAction(result => Guarded(() => Bot.AutoplayCommand.Run(
            BuiltInContent.Library(result.GetValue(scenes)),
            result.GetValue(level)!,
            result.GetValue(seed) is { } text ? ParseSeed(text) : 0UL,
            RandomPlay.WholeNumber(result.GetValue(runs), "--runs", 1, 1),
            RandomPlay.WholeNumber(result.GetValue(frames), "--frames", 60 * 60 * 3, 1),
            result.GetValue(bar) is { } percent ? ParsePercent(percent) : null,
            result.GetValue(trace),
            result.GetValue(record),
            Console.Out,
            result.GetValue(send))));
        return command;
    }

    /// <summary>
    /// The result is a percentage and not a fraction: "62.5" gives 62.5, whatever the system's
    /// language, since the culture is invariant. The style allows a decimal point but no sign,
    /// exponent or thousands separator, so "-5", "1e2" and "62,5" do not parse, and the bound turns
    /// away "100.5".
    /// </summary>
    private static double ParsePercent(string text) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var percent) && percent <= 100
            ? percent
            : throw new UsageException($"--min-win-rate '{text}' is not a percentage from 0 to 100");

    /// <summary>
    /// Passes the action's exit code through unchanged. Only UsageException becomes a message here;
    /// any other exception goes on to the caller, so code that wants to refuse its input with one
    /// line must throw that type.
    /// </summary>
    private static int Guarded(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (UsageException e)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>
    /// Shared by parse errors and usage faults, so that both carry the same prefix and exit code.
    /// Writing to stderr leaves stdout to what the commands themselves print.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine(Excerpt.Line($"nosh: {message}"));
        return ExitCodes.BadInput;
    }

    /// <summary>
    /// Checks the root options one by one and against each other, then fills RunSettings. The first
    /// fault throws, so the order decides which one is reported: "--headless --frames 0" fails on
    /// the number before the rules of the mode are reached. Until the end null means "not given",
    /// which those rules depend on.
    /// </summary>
    private RunSettings ReadSettings(ParseResult result)
    {
        var headless = result.GetValue(_headless);
        var frames = WholeNumber(result, _frames, 1);
        var screenshot = result.GetValue(_screenshot);
        var atFrame = WholeNumber(result, _atFrame, 0);

        var scene = result.GetValue(_scene) ?? DefaultScene;
        // The default covers only a missing option; an empty or blank name that was typed arrives
        // here as it is.
        if (scene.Trim().Length == 0) throw new UsageException("--scene needs a scene name");

        var replay = result.GetValue(_replay);
        // Comes before the split by mode, so an option that clashes with the recording is refused
        // both headless and in the window.
        if (replay != null) CheckReplay(result);

        if (headless)
        {
            // A recording brings its own length, so --replay may do without --frames; Frames is
            // then 0 in the settings.
            if (frames == null && replay == null) throw new UsageException("--headless needs --frames N, the number of frames to run");
            if (screenshot != null || atFrame != null) throw new UsageException("--screenshot and --at-frame need the window; leave out --headless");
        }
        else
        {
            if (frames != null) throw new UsageException("--frames is for --headless runs; a window runs until it is closed");
            // This refuses --at-frame alone, and CheckScreenshot refuses --screenshot alone, so
            // past this block either both are given or neither is.
            if (screenshot == null && atFrame != null) throw new UsageException("--at-frame N needs --screenshot FILE");
            if (screenshot != null) CheckScreenshot(screenshot, atFrame);
        }

        var traceState = WholeNumber(result, _traceState, 1);
        // Null is kept, not turned into 0, because the fallback differs between a headless run and
        // the window.
        var seed = result.GetValue(_seed) is { } seedText ? ParseSeed(seedText) : (ulong?)null;

        // As TryParse overwrites screen, the reference size is left only when the option is
        // missing. The text is kept for ScreenGiven, which tells a size that was asked for from
        // the same size taken by default.
        var screen = ScreenSize.Reference;
        var screenText = result.GetValue(_screen);
        if (screenText != null && !ScreenSize.TryParse(screenText, out screen))
            throw new UsageException($"--screen '{Excerpt.Of(screenText)}' is not a size: expected WxH in pixels, each side from 1 to {ScreenSize.LargestSide}, such as 540x960");

        var preferences = new List<PreferenceSetting>();
        // The settings keep the order they were typed in, and a key given twice is passed on
        // twice. The first malformed one ends the run before it starts. With no --set-pref the
        // value can be null, hence the empty list.
        foreach (var argument in result.GetValue(_setPref) ?? [])
        {
            if (!PreferenceSetting.TryParse(argument, out var setting, out var error)) throw new UsageException(error);
            preferences.Add(setting!);
        }

        // A 0 in Frames or TraceStateEvery can only mean "not given", since WholeNumber let no
        // typed value below 1 through. ScreenshotFrame is different: 0 is a real frame there, so
        // whether a picture is wanted has to be read from ScreenshotFile.
        return new RunSettings
        {
            Scene = scene,
            Headless = headless,
            Frames = frames ?? 0,
            DataDirectory = DataFolder(result.GetValue(_dataDir)),
            ScenesDirectory = result.GetValue(_scenes),
            Seed = seed,
            InputFile = result.GetValue(_input),
            TraceFile = result.GetValue(_trace),
            Preferences = preferences,
            TraceStateEvery = traceState ?? 0,
            Screen = screen,
            ScreenGiven = screenText != null,
            ScreenshotFile = screenshot,
            ScreenshotFrame = atFrame ?? 0,
            RecordFile = result.GetValue(_record),
            ReplayFile = replay,
            Stats = result.GetValue(_stats),
        };
    }

    /// <summary>
    /// Null means the option is missing and gives the user's own folder. A blank path is refused
    /// and not treated the same way: a script whose variable turned out empty is told so, and does
    /// not write among the player's real files.
    /// </summary>
    private static string DataFolder(string? given)
    {
        if (given == null) return UserDataFolder.Default();
        if (given.Trim().Length == 0) throw new UsageException("--data-dir needs a folder; an empty path names none");
        return given;
    }

    /// <summary>A recording fixes how its session starts: options that would change that are refused.</summary>
    private void CheckReplay(ParseResult result)
    {
        // The scene has a result even when nobody typed it, because of its default, so a null test
        // would refuse every replay. Implicit is false only when the option was on the command
        // line.
        if (result.GetResult(_scene) is { Implicit: false }) throw new UsageException("--replay starts at the recording's scene; leave out --scene");
        // None of these has a default, so a result exists only when the option was typed and the
        // null test below is enough. One that gains a DefaultValueFactory would need the Implicit
        // test used for the scene.
        Option[] fixedByRecording = [_seed, _setPref, _screen, _input, _dataDir];
        foreach (var option in fixedByRecording)
        {
            if (result.GetResult(option) != null)
                throw new UsageException($"--replay takes the seed, preferences, screen and input from the recording and saves nothing; leave out {option.Name}");
        }
    }

    /// <summary>
    /// Used by the game's window and by the editor, so that a picture that could not be saved is
    /// refused before the window opens. Of atFrame only null matters here; the callers check the
    /// number.
    /// </summary>
    private static void CheckScreenshot(string file, int? atFrame)
    {
        if (atFrame == null) throw new UsageException("--screenshot FILE needs --at-frame N, the frame to save");
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--screenshot '{Excerpt.Of(file)}' must name a .png file");
        // The full path is taken first so that a bare "shot.png" resolves to the current folder;
        // GetDirectoryName alone would give an empty string for it. The null test is for a path
        // with no parent, such as a root.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null && !Directory.Exists(folder)) throw new UsageException($"--screenshot: folder '{folder}' does not exist");
    }

    /// <summary>The option's value as a whole number of at least <paramref name="least"/>; null when it was not given.</summary>
    private static int? WholeNumber(ParseResult result, Option<string?> option, int least)
    {
        var text = result.GetValue(option);
        if (text == null) return null;
        // Text that is no number, a number past int and one below the least share one message.
        // With a least of 1, "abc", "3000000000", "0" and "-5" are refused, while "1" and "+5"
        // pass; --at-frame has a least of 0, as its frames count from there.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < least)
            throw new UsageException($"{option.Name} '{Excerpt.Of(text)}' is not a whole number of {least} or more");
        return value;
    }

    /// <summary>
    /// Takes digits alone, over the whole range of ulong: "18446744073709551615" is a seed, one
    /// more overflows and is refused, and so are "-1" and an empty text.
    /// </summary>
    private static ulong ParseSeed(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new UsageException($"--seed '{Excerpt.Of(text)}' is not a whole number from 0 to {ulong.MaxValue}");
}
