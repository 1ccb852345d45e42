using Nosh.Engine.Audio;
using Nosh.Engine.Content;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Input;
using Nosh.Engine.Preferences;
using Nosh.Engine.Randomness;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Engine.Services;
using Nosh.Engine.Timing;
using Nosh.Engine.Ui;

namespace Nosh.Engine.Hosting;

/// <summary>
/// Runs the game one fixed frame at a time. The window app, the headless command line,
/// the tests and the benchmarks all drive the game through this class.
/// </summary>
public sealed class GameHost : ISceneDirector, IDisposable
{
    private readonly HostOptions _options;
    private readonly SceneLoader _loader;
    private readonly IPointerSource _pointerSource;
    private readonly UiInput _uiInput = new();
    private readonly GamepadInput _gamepad;
    private readonly SteerCheck _steerCheck;
    /// <summary>The services' guard as a delegate, made once: a method group passed each frame would be a new one each time.</summary>
    private readonly EngineServicesGuard _guard;
    private readonly List<ITraceStateSource> _stateSources = new();
    private string? _pendingScene;
    private GameScene? _prebuilt;
    private long _lastFlushFrame;
    private bool _ended;

    public GameHost(HostOptions options)
    {
        _options = options;
        Clock = new FrameClock();
        var trace = options.Trace == null
            ? TraceWriter.None
            : TraceWriter.ToStream(options.Trace, () => Clock.Frame, () => ActiveSceneName);
        var log = new DebugLog(trace, options.Console, options.RecordLog);
        var prefsPath = options.DataDirectory == null ? null : Path.Combine(options.DataDirectory, PreferenceStore.FileName);
        var prefs = new PreferenceStore(prefsPath, log, trace);
        // Read at every event, so that a choice saved during play holds from then on.
        var consent = new PlayerConsent(prefs, options.AdsConsentKey, options.AnalyticsConsentKey);
        var device = new DeviceIdentifier(options.DataDirectory, log);
        var analytics = new AnalyticsRecorder(trace, consent, device, () => Clock.Frame, options.WallClock);
        var soundKey = options.SoundOnKey;
        var sound = new SwitchedSoundOutput(options.Sound, () => prefs.GetInt(soundKey, 1) != 0);
        Services = new EngineServices(
            Clock, prefs, new RandomSource(options.Seed), log, trace,
            new Screen(options.ScreenWidth, options.ScreenHeight), sound, consent, analytics,
            Delivery(FirstAnalyticsClient.TraceName, options, log), Delivery(SecondAnalyticsClient.TraceName, options, log),
            device, this, options.StrictErrors, options.Library, options.DataDirectory,
            new RecordBook(options.DataDirectory == null ? null : Path.Combine(options.DataDirectory, RecordBook.FileName), log));
        _loader = new SceneLoader(options.Library, new ComponentRegistry(options.ComponentAssemblies));
        _pointerSource = options.Pointer;
        _gamepad = new GamepadInput(options.GamepadBack, options.GamepadStart, options.Escape);
        _steerCheck = new SteerCheck(options.SteeredTag);
        _guard = Services.Guard;
    }

    private static AnalyticsDelivery Delivery(string client, HostOptions options, DebugLog log)
    {
        var path = options.DataDirectory == null ? null : Path.Combine(options.DataDirectory, AnalyticsOutbox.FileNameOf(client));
        return new AnalyticsDelivery(client, new AnalyticsOutbox(path, log), options.AnalyticsTransport, options.WallClock, options.Console);
    }

    public EngineServices Services { get; }
    public FrameClock Clock { get; }
    public GameScene? Scene { get; private set; }
    public string ActiveSceneName => Scene?.Name ?? "";
    public SceneLibrary Library => _options.Library;
    /// <summary>
    /// Whether a drag steers someone this frame (an active object with the steered tag, no
    /// panel open over the game), decided once at the frame's input step: the keys' and the
    /// stick's drags, the focus keys and the window's joystick all go by it.
    /// </summary>
    public bool Steers { get; private set; }

    /// <summary>The focus that the gamepad and the keyboard move over the menus' buttons.</summary>
    public FocusNavigator Focus => _gamepad.Focus;

    /// <summary>
    /// Builds the first scene now, so that a broken or unknown scene stops the run before
    /// its first frame; its creation and start handlers run in frame 0.
    /// </summary>
    public void Start(string sceneName)
    {
        if (!_options.Library.HasScene(sceneName)) throw new SceneNotFoundException(sceneName);
        _prebuilt = _loader.Build(sceneName, Services);
        _pendingScene = sceneName;
    }

    public void LoadScene(string name)
    {
        if (!_options.Library.HasScene(name))
        {
            Services.Log.Error($"there is no scene named '{name}'; staying in '{ActiveSceneName}'");
            return;
        }
        _pendingScene = name;
    }

    public IReadOnlyList<SceneFault> Inspect(string name, Action<GameScene>? look = null)
    {
        var scene = _loader.BuildWithFaults(name, Services, out var faults);
        try
        {
            if (faults.Count == 0) look?.Invoke(scene);
        }
        finally
        {
            SceneLoader.Discard(scene);
        }
        return faults;
    }

    /// <summary>Runs one frame, in the order every frame runs; <paramref name="draw"/> draws it (window only).</summary>
    /// <exception cref="TraceFailedException">The trace file could not be written during the frame: the run is over.</exception>
    public void Step(Action? draw = null)
    {
        // 0. Between frames, before the clock moves on: Esc works the panels of the scene as it stands.
        var pad = _options.Gamepad.Sample(Clock.Frame + 1);
        _gamepad.BetweenFrames(Scene, pad, _guard);
        Clock.Tick();

        // 1. A scene asked for during the last frame replaces the current one.
        if (_pendingScene != null) ApplySceneLoad();
        var scene = Scene;

        // 2. Input: whether a drag steers someone is decided once for the frame; the UI takes
        //    presses on buttons and open panels, the game gets the rest; the gamepad's stick
        //    drags like the pointer, its buttons work the focus and panels.
        Steers = _steerCheck.Decide(scene);
        var raw = _gamepad.Pointer(_pointerSource.Sample(Clock.Frame), pad, Services.Screen, Steers);
        _uiInput.Route(scene, raw, Services.Pointer);
        _gamepad.Buttons(scene, pad, Steers, _guard);

        if (scene != null)
        {
            // 3. Components added during the last frame start.
            scene.StartPending();
            // 4. Agents walk; trigger contacts that began or ended are reported.
            scene.RunPhysics(Clock.DeltaTime);
            scene.ApplyDestruction();
            // 5. Per-frame handlers.
            scene.RunUpdate();
            scene.ApplyDestruction();
            // 6. Routines whose wait is over, then tweens.
            scene.Routines.ResumeTimed();
            scene.Tweens.Advance(Clock.DeltaTime);
            scene.ApplyDestruction();
            // 7. After-frame handlers.
            scene.RunLateUpdate();
            scene.ApplyDestruction();
        }

        // 8. Drawing.
        draw?.Invoke();

        if (scene != null)
        {
            // 9. Routines waiting for the end of the frame.
            Clock.InEndOfFrame = true;
            scene.Routines.ResumeEndOfFrame();
            Clock.InEndOfFrame = false;
            scene.ApplyDestruction();
        }

        EndOfFrameHousekeeping();
        if (Services.Trace.Failure is { } failure) throw new TraceFailedException(failure);
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>
    /// Saves the preferences, gives the collector a last short chance to take the waiting
    /// analytics events, and writes the trace's end event; the run is over.
    /// </summary>
    /// <exception cref="TraceFailedException">The trace file could not be written (the preferences are saved all the same).</exception>
    public void End()
    {
        if (_ended) return;
        _ended = true;
        Services.Prefs.Flush();
        var until = DateTime.UtcNow + _options.AnalyticsFlushLimit;
        Services.Analytics1.Delivery.Settle(_options.AnalyticsFlushLimit, sendRest: true);
        var left = until - DateTime.UtcNow;
        Services.Analytics2.Delivery.Settle(left > TimeSpan.Zero ? left : TimeSpan.Zero, sendRest: true);
        Services.Trace.Event("end", w => w.WriteNumber("frames", Clock.Frame + 1));
        Services.Trace.Flush();
        if (Services.Trace.Failure is { } failure) throw new TraceFailedException(failure);
    }

    public void Dispose()
    {
        try
        {
            End();
        }
        catch (TraceFailedException)
        {
            // Reported by End or Step to whoever ran the host; disposing only releases.
        }
        Scene?.Unload();
        Services.Trace.Dispose();
    }

    private void ApplySceneLoad()
    {
        var name = _pendingScene!;
        _pendingScene = null;
        Services.Prefs.Flush();
        _lastFlushFrame = Clock.Frame;

        GameScene next;
        try
        {
            next = _prebuilt is { } built && built.Name == name ? built : _loader.Build(name, Services);
            _prebuilt = null;
        }
        catch (SceneLoadException e) when (Scene != null)
        {
            Services.Log.Error($"{e.Summary(name)}; staying in '{ActiveSceneName}'");
            return;
        }

        Enter(next);
    }

    /// <summary>Tests: makes a scene built in code the active one, as a successful load does.</summary>
    internal void AdoptScene(GameScene scene) => Enter(scene);

    private void Enter(GameScene next)
    {
        Scene?.Unload();
        Scene = next;
        next.FinishBuilding();
        _stateSources.Clear();
        _stateSources.AddRange(next.FindAll<ITraceStateSource>(includeInactive: true));
        Services.Trace.Event("scene", w => w.WriteString("name", next.Name));
    }

    private void EndOfFrameHousekeeping()
    {
        // Answers from the collector are taken here, between frames, and the next batch goes.
        Services.Analytics1.Delivery.Pump();
        Services.Analytics2.Delivery.Pump();

        var prefs = Services.Prefs;
        if (prefs.IsDirty && Clock.Frame - _lastFlushFrame >= _options.PreferenceFlushFrames)
        {
            prefs.Flush();
            _lastFlushFrame = Clock.Frame;
        }

        var every = _options.TraceStateEvery;
        if (every > 0 && Clock.Frame % every == 0 && Services.Trace.IsEnabled) WriteState();
    }

    private void WriteState()
    {
        Services.Trace.Event("state", w =>
        {
            foreach (var source in _stateSources) source.WriteTraceState(w);
        });
    }
}

/// <summary>A scene name that no scene file has.</summary>
public sealed class SceneNotFoundException : Exception
{
    public SceneNotFoundException(string name) : base($"there is no scene named '{Diagnostics.Excerpt.Of(name)}'") => SceneName = name;

    public string SceneName { get; }
}
