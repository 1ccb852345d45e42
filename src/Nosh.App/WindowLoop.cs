using System.Runtime.InteropServices;
using Nosh.App.Audio;
using Nosh.App.CommandLine;
using Nosh.App.Input;
using Nosh.App.Rendering;
using Nosh.App.Running;
using Nosh.App.Window;
using Nosh.Engine.Hosting;
using Nosh.Engine.Timing;
using Nosh.Engine.Ui;
using Nosh.Game.Player;
using Nosh.Game.Ui;
using Raylib_cs;

namespace Nosh.App;

/// <summary>
/// The game in a window: open it, then loop (read the window, run the game frames that
/// are due on the fixed clock, draw), then release everything. The game runs 60 frames a
/// second of real time whatever the display does: a slow window frame runs extra game
/// frames, and only the last of them is drawn.
/// </summary>
internal sealed class WindowLoop
{
    private const string Title = "Nosh";
    private const string PlayerTag = "Player";
    private const int TargetFps = FrameClock.FramesPerSecond;
    /// <summary>A machine that cannot keep up slows the game down rather than falling ever further behind.</summary>
    private const int MaxFramesPerLoop = 5;
    /// <summary>Real frame times jitter around 1/60 s; a frame this close to due runs now and the difference is carried.</summary>
    private const double Slack = 0.002;

    private readonly RunSettings _settings;
    private readonly GameHost _host;
    private readonly RaylibPointer _mouse;
    private readonly RaylibGamepad _gamepad;
    private FullScreen _fullScreen = null!;
    private MenuOverlay _overlay = null!;
    // Made once, so that a frame allocates no delegate.
    private readonly Action _followFrame;
    private readonly Action _followAndDrawFrame;
    private Renderer _renderer = null!;
    private double _behind = FrameClock.FrameSeconds; // so that frame 0 runs in the first loop
    private bool _finished;
    private bool _firstFrameShown;
    private volatile bool _closeAsked;
    private int _exitCode = ExitCodes.Ok;

    private WindowLoop(RunSettings settings, GameHost host, RaylibPointer mouse, RaylibGamepad gamepad)
    {
        _settings = settings;
        _host = host;
        _mouse = mouse;
        _gamepad = gamepad;
        _mouse.KeysSteer = KeysSteer;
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
        var mouse = new RaylibPointer();
        var gamepad = new RaylibGamepad();
        var seed = settings.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        using var host = GameLauncher.Start(settings, mouse, sound, seed, gamepad);
        foreach (var warning in audioWarnings) host.Services.Log.Write(warning);
        if (settings.Seed == null) host.Services.Log.Write($"seed {seed}");
        return new WindowLoop(settings, host, mouse, gamepad).Play();
    }

    private int Play()
    {
        // Initialise
        // The window opens as the player left it, unless --screen gives its size.
        var placement = WindowPlacement.Load(_settings.DataDirectory, _host.Services.Log.Warning);
        if (_settings.ScreenGiven) placement = placement with { Width = _settings.Screen.Width, Height = _settings.Screen.Height };
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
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
        Raylib.SetTargetFPS(TargetFps);
        var font = UiFont.Load(FontFile(), _host.Services.Log.Write);
        _renderer = new Renderer(font);
        _overlay = new MenuOverlay(font, BuildVersion.Text);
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
                _mouse.Poll();
                _gamepad.Poll();
                if (Raylib.IsKeyPressed(KeyboardKey.Escape) && _host.Scene != null) PanelKeys.Escape(_host.Scene);
                if (FullScreen.ToggleAsked()) SwitchFullScreen();
                if (Raylib.IsWindowResized()) FollowWindowSize();
                RunDueFrames();
            }
        }
        finally
        {
            // Release, also when the run ends early (a trace that cannot be written).
            // A screenshot run leaves the window the player keeps as it was.
            if (_settings.ScreenshotFile == null) RememberWindow();
            _renderer.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            _host.End();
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
        if (due == 0)
        {
            DrawFrame(inStep: false);
            return;
        }
        for (var i = 0; i < due && !_finished; i++)
        {
            var last = i == due - 1;
            _host.Step(last ? _followAndDrawFrame : _followFrame);
        }
    }

    /// <summary>
    /// Every game frame, drawn or not, at the frame's drawing step: the renderer follows what
    /// it animates. The joystick shows only where a drag steers a character.
    /// </summary>
    private void FollowFrame() => _renderer.Follow(_host.Scene, _host.Services.Pointer, joystick: HasCharacter());

    private void FollowAndDrawFrame()
    {
        FollowFrame();
        DrawFrame(inStep: true);
    }

    private int FramesDue()
    {
        _behind += Raylib.GetFrameTime();
        var due = 0;
        while (_behind >= FrameClock.FrameSeconds - Slack && due < MaxFramesPerLoop)
        {
            _behind -= FrameClock.FrameSeconds;
            due++;
        }
        if (due == MaxFramesPerLoop) _behind = Math.Min(_behind, 0);
        return due;
    }

    private void DrawFrame(bool inStep)
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_host.Scene, _host.Services.Screen);
        _overlay.Draw(_host.Scene, _host.Services.Screen, _host.Focus.Highlighted);
        if (inStep && _settings.ScreenshotFile is { } file && _host.Clock.Frame == _settings.ScreenshotFrame) SaveScreenshot(file);
        Raylib.EndDrawing();
        if (!_firstFrameShown) NoteStartUp();
    }

    /// <summary>
    /// How long the program took to show its first frame, the start-up figure: on standard
    /// error when NOSH_REPORT_STARTUP is set (bench/startup sets it). Never in the trace, which
    /// must come out the same for the same seed and input.
    /// </summary>
    private void NoteStartUp()
    {
        _firstFrameShown = true;
        if (Environment.GetEnvironmentVariable("NOSH_REPORT_STARTUP") is not { Length: > 0 }) return;
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var ms = (DateTime.UtcNow - started).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame shown {ms:0} ms after the program started"));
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

    private void RememberWindow()
    {
        try
        {
            _fullScreen.Placement().Save(_settings.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Services.Log.Warning($"the window's size could not be saved: {e.Message}");
        }
    }

    /// <summary>
    /// The arrow keys and WASD steer the character, so they drive the pointer only in a scene
    /// with one and while no panel is open over it: elsewhere their touch-down at the centre
    /// of the screen would press whatever button lies there.
    /// </summary>
    private bool KeysSteer() =>
        HasCharacter() && !_host.Scene!.FindAll<UiPanel>().Exists(panel => panel.BlocksPointer && panel.IsLive);

    /// <summary>The active scene has the player's character, which the pointer steers.</summary>
    private bool HasCharacter() =>
        _host.Scene?.FindWithTag(PlayerTag)?.GetComponent<PlayerController>() is { IsLive: true };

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
