using System.Diagnostics;
using System.Runtime.InteropServices;
using Nosh.App.Audio;
using Nosh.App.CommandLine;
using Nosh.App.Input;
using Nosh.App.Rendering;
using Nosh.App.Running;
using Nosh.App.Window;
using Nosh.Engine.Hosting;
using Nosh.Engine.Timing;
using Raylib_cs;

namespace Nosh.App;

/// <summary>
/// The game in a window: open it, then loop (read the window, run the game frames that
/// are due on the fixed clock, draw), then release everything. The game runs 60 frames a
/// second of real time whatever the display does: a slow window frame runs extra game
/// frames, and only the last of them is drawn (<see cref="FrameCatchUp"/>), and the world is
/// drawn at the quality the player chose (<see cref="AutoQuality"/>), the window at 60 drawn
/// frames a second (<see cref="FramePacer"/>).
/// </summary>
internal sealed class WindowLoop
{
    private const string Title = "Nosh";

    private readonly RunSettings _settings;
    private readonly GameSession _session;
    private readonly GameHost _host;
    private readonly KeyPresses _keys;
    private readonly RaylibPointer _mouse;
    private readonly RaylibGamepad _gamepad;
    private FullScreen _fullScreen = null!;
    private MenuOverlay _overlay = null!;
    // Made once, so that a frame allocates no delegate.
    private readonly Action _followFrame;
    private readonly Action _followAndDrawFrame;
    private Renderer _renderer = null!;
    private readonly StatsOverlay _stats = new();
    private long _drawTicks;
    private long _lastDrawn;
    private readonly FrameCatchUp _catchUp = new();
    private readonly FramePacer _pacer = new();
    private readonly AutoQuality _quality = new();
    private bool _qualityChanged;
    private bool _finished;
    private bool _firstFrameShown;
    private volatile bool _closeAsked;
    private int _exitCode = ExitCodes.Ok;

    private WindowLoop(RunSettings settings, GameSession session, KeyPresses keys, RaylibPointer mouse, RaylibGamepad gamepad)
    {
        _settings = settings;
        _session = session;
        _host = session.Host;
        _keys = keys;
        _mouse = mouse;
        _gamepad = gamepad;
        // The arrow keys and WASD drag only where the host says a drag steers someone.
        _mouse.KeysSteer = () => _host.Steers;
        _followFrame = FollowFrame;
        _followAndDrawFrame = FollowAndDrawFrame;
    }

    public static int Run(RunSettings settings)
    {
        // Before anything opens: with no display the graphics library would crash.
        if (DisplayCheck.Missing() is { } why)
        {
            Console.Error.WriteLine($"nosh: no display: {why}; --headless runs without one");
            return ExitCodes.Failed;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var audioWarnings = new List<string>();
        using var sound = new RaylibSoundOutput(audioWarnings.Add);
        var keys = new KeyPresses();
        var mouse = new RaylibPointer(keys);
        var gamepad = new RaylibGamepad(keys);
        var seed = settings.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        using var session = GameLauncher.Start(settings, mouse, sound, seed, gamepad);
        // Said on the console, not in the game's log: the trace of a replay is the same on a machine with sound.
        foreach (var warning in audioWarnings) Console.Error.WriteLine(warning);
        // The seed the clock gave, for a developer who asked for figures; --record keeps it in a recording's header.
        if (settings.Stats && settings.Seed == null && session.Replay == null) Console.Error.WriteLine($"seed {seed}");
        // A replay runs on the recording's settings, not on the ones the command line gave.
        return new WindowLoop(session.Settings, session, keys, mouse, gamepad).Play();
    }

    private int Play()
    {
        // Initialise
        // The window opens as the player left it, unless --screen gives its size.
        // A replay keeps no data folder: its window opens at the recorded size.
        var placement = _settings.DataDirectory == null
            ? new WindowPlacement(_settings.Screen.Width, _settings.Screen.Height, false)
            : WindowPlacement.Load(_settings.DataDirectory, _host.Services.Log.Warning);
        if (_settings.ScreenGiven) placement = placement with { Width = _settings.Screen.Width, Height = _settings.Screen.Height };
        // Not multisampled: the world's view is, into a picture of its own, at the quality chosen.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(placement.Width, placement.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("nosh: could not open a window (is there a display?); --headless runs without one");
            return ExitCodes.Failed;
        }
        WindowIcon.Apply(_host.Services.Log.Warning);
        if (!_settings.ScreenGiven) FullScreen.FitToMonitor();
        _fullScreen = new FullScreen(placement.Width, placement.Height);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        // The pace is kept by the frame pacer, which measures each frame's work for the quality.
        FollowQuality();
        var font = UiFont.Load(FontFile(), _host.Services.Log.Write);
        _renderer = new Renderer(font);
        _overlay = new MenuOverlay(font, BuildVersion.Text);
        _stats.Visible = _settings.Stats;
        FollowWindowSize();
        if (placement.FullScreen) SwitchFullScreen();

        // Ctrl+C or a terminate signal closes the window as its close button does, so the preferences are saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, AskToClose);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToClose);

        // Loop
        try
        {
            while (!_finished && !_closeAsked && !Raylib.WindowShouldClose())
            {
                _pacer.FrameStarted();
                _quality.Frame(_pacer.Work, _pacer.Wall);
                _renderer.Step = _quality.Step;
                _keys.Poll();
                _mouse.Poll();
                _gamepad.Poll();
                if (FullScreen.ToggleAsked(_keys)) SwitchFullScreen();
                if (_keys.WentDown(KeyboardKey.F3)) _stats.Visible = !_stats.Visible;
                if (Raylib.IsWindowResized()) FollowWindowSize();
                RunDueFrames();
            }
        }
        finally
        {
            // Release, also when the run ends early (a trace that cannot be written).
            // A screenshot run leaves the window the player keeps as it was.
            if (_settings.ScreenshotFile == null) RememberWindow();
            if (_qualityChanged) RememberQuality();
            _renderer.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            _session.End();
        }
        return _exitCode;
    }

    /// <summary>
    /// Runs the game frames that real time has made due and draws the last of them inside
    /// its frame, where the frame order puts drawing. When none is due the window still
    /// presents, showing the game as it stands.
    /// </summary>
    private void RunDueFrames()
    {
        // A screenshot run draws every frame, so that the frame asked for is the one drawn.
        var due = _settings.ScreenshotFile != null ? 1 : FramesDue();
        var start = Stopwatch.GetTimestamp();
        _drawTicks = 0;
        if (due == 0)
        {
            DrawFrame(inStep: false);
        }
        for (var i = 0; i < due && !_finished; i++)
        {
            var last = i == due - 1;
            _session.Step(last ? _followAndDrawFrame : _followFrame);
        }
        var now = Stopwatch.GetTimestamp();
        var game = Stopwatch.GetElapsedTime(start, now) - Stopwatch.GetElapsedTime(0, _drawTicks);
        if (_lastDrawn != 0)
            _stats.Count(Stopwatch.GetElapsedTime(_lastDrawn, now).TotalSeconds, game.TotalSeconds, Stopwatch.GetElapsedTime(0, _drawTicks).TotalSeconds, _renderer.Stats);
        _lastDrawn = now;
    }

    /// <summary>
    /// Every game frame, drawn or not, at the frame's drawing step: the renderer follows what
    /// it animates. The joystick shows only where a drag steers someone, as the host decided for the frame.
    /// </summary>
    private void FollowFrame()
    {
        var start = Stopwatch.GetTimestamp();
        _renderer.Follow(_host.Scene, _host.Services.Pointer, joystick: _host.Steers);
        _drawTicks += Stopwatch.GetTimestamp() - start;
    }

    private void FollowAndDrawFrame()
    {
        FollowFrame();
        DrawFrame(inStep: true);
    }

    private int FramesDue() => _catchUp.Due(Raylib.GetFrameTime());

    private void DrawFrame(bool inStep)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer.Draw(_host.Scene, _host.Services.Screen);
        _overlay.Draw(_host.Scene, _host.Services.Screen, _host.Focus.Highlighted);
        _stats.Draw();
        if (inStep && _settings.ScreenshotFile is { } file && _host.Clock.Frame == _settings.ScreenshotFrame) SaveScreenshot(file);
        _pacer.BeforeShow();
        Raylib.EndDrawing();
        _pacer.Shown();
        _stats.Step = _renderer.DrawnStep;
        _drawTicks += Stopwatch.GetTimestamp() - start;
        if (!_firstFrameShown) NoteStartUp();
    }

    /// <summary>
    /// How long the program took to show its first frame, the start-up figure: in the log with
    /// --stats, and on standard error when NOSH_REPORT_STARTUP is set (bench/startup sets it).
    /// A plain run keeps it out of the trace, which must come out the same for the same seed and input.
    /// </summary>
    private void NoteStartUp()
    {
        _firstFrameShown = true;
        var report = Environment.GetEnvironmentVariable("NOSH_REPORT_STARTUP") is { Length: > 0 };
        if (!report && !_settings.Stats) return;
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame shown {(DateTime.UtcNow - started).TotalMilliseconds:0} ms after the program started");
        if (_settings.Stats) _host.Services.Log.Write(line);
        if (report) Console.Error.WriteLine(line);
    }

    private void SaveScreenshot(string file)
    {
        if (!Screenshot.Save(file))
        {
            Console.Error.WriteLine($"nosh: --screenshot: could not write '{file}'");
            _exitCode = ExitCodes.Failed;
        }
        _finished = true;
    }

    private void AskToClose(PosixSignalContext context)
    {
        context.Cancel = true;
        _closeAsked = true;
    }

    private void FollowWindowSize()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // A minimised window reports no size; the game keeps the last one.
        if (width > 0 && height > 0) _host.Services.Screen.Resize(width, height);
    }

    private void SwitchFullScreen()
    {
        var (width, height) = _fullScreen.Toggle();
        if (width > 0 && height > 0) _host.Services.Screen.Resize(width, height);
    }

    /// <summary>
    /// The quality the player chose, saved beside the preferences, and followed as it changes.
    /// A screenshot is taken at High when Auto is chosen, so that it shows the same picture on
    /// every machine.
    /// </summary>
    private void FollowQuality()
    {
        var setting = _host.Services.Quality;
        if (_settings.DataDirectory != null) setting.Set(QualityFile.Load(_settings.DataDirectory, _host.Services.Log.Warning));
        void Follow()
        {
            var choice = setting.Value;
            if (_settings.ScreenshotFile != null && choice == Nosh.Engine.Rendering.DrawQuality.Auto) choice = Nosh.Engine.Rendering.DrawQuality.High;
            _quality.Choose(choice);
        }
        Follow();
        setting.Changed += () =>
        {
            _qualityChanged = true;
            Follow();
        };
    }

    private void RememberQuality()
    {
        if (_settings.DataDirectory == null) return;
        try
        {
            QualityFile.Save(_settings.DataDirectory, _host.Services.Quality.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Services.Log.Warning($"the drawing quality could not be saved: {e.Message}");
        }
    }

    private void RememberWindow()
    {
        if (_settings.DataDirectory == null) return;
        try
        {
            _fullScreen.Placement().Save(_settings.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Services.Log.Warning($"the window's size could not be saved: {e.Message}");
        }
    }

    internal static string? FontFile()
    {
        var fonts = BuiltInContent.FindRoot() is { } root ? Path.Combine(root, "fonts") : null;
        if (fonts == null || !Directory.Exists(fonts)) return null;
        return Directory.EnumerateFiles(fonts)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
