
using Nosh.Engine.Audio;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Input;
using Nosh.Engine.Preferences;
using Nosh.Engine.Randomness;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Engine.Services;
using Nosh.Engine.Timing;

namespace Nosh.Engine.Hosting;

/// <summary>
/// Everything the engine gives the game's components: the clock, saved preferences,
/// random numbers, the log and trace, the pointer, the screen, sound output, the service
/// clients (analytics, ad mediation, attribution), the device's identifier and scene
/// loading. One set per host; nothing is global.
/// </summary>
public sealed class EngineServices
{
    internal EngineServices(
        FrameClock clock, PreferenceStore prefs, RandomSource random, DebugLog log, TraceWriter trace,
        Screen screen, ISoundOutput sound, PlayerConsent consent, AnalyticsRecorder analytics,
        AnalyticsDelivery delivery1, AnalyticsDelivery delivery2, DeviceIdentifier device, ISceneDirector scenes, bool strictErrors,
        Content.SceneLibrary library, string? dataDirectory, RecordBook records)
    {
        Clock = clock;
        Prefs = prefs;
        Random = random;
        Log = log;
        Trace = trace;
        Screen = screen;
        Sound = sound;
        Consent = consent;
        Analytics = analytics;
        var serviceTrace = new ServiceCallTrace(trace);
        Analytics1 = new FirstAnalyticsClient(analytics, serviceTrace, delivery1);
        Analytics2 = new SecondAnalyticsClient(analytics, serviceTrace, delivery2);
        Ads = new AdMediationClient(serviceTrace, log);
        Attribution = new AttributionClient(serviceTrace, log);
        Device = device;
        Scenes = scenes;
        StrictErrors = strictErrors;
        Library = library;
        DataDirectory = dataDirectory;
        Records = records;
    }

    public FrameClock Clock { get; }
    public PreferenceStore Prefs { get; }
    public RandomSource Random { get; }
    public DebugLog Log { get; }
    public TraceWriter Trace { get; }
    public Screen Screen { get; }
    public ISoundOutput Sound { get; }
    public Pointer Pointer { get; } = new();
    /// <summary>How finely the window draws, as the player chose in the options; nothing in the game depends on it.</summary>
    public DrawQualitySetting Quality { get; } = new();
    /// <summary>The player's answer to the consent question: what may start, be recorded and be sent.</summary>
    public PlayerConsent Consent { get; }
    public AnalyticsRecorder Analytics { get; }
    public FirstAnalyticsClient Analytics1 { get; }
    public SecondAnalyticsClient Analytics2 { get; }
    public AdMediationClient Ads { get; }
    public AttributionClient Attribution { get; }
    /// <summary>The device's unique identifier, kept beside the preferences.</summary>
    public DeviceIdentifier Device { get; }
    public ISceneDirector Scenes { get; }
    /// <summary>The scene files, templates and other content files the host plays from.</summary>
    public Content.SceneLibrary Library { get; }
    /// <summary>Where preferences and the other saved files live; null when nothing is saved (a replay, a test).</summary>
    public string? DataDirectory { get; }
    /// <summary>Small records by key, in their own file beside the preferences.</summary>
    public RecordBook Records { get; }
    /// <summary>What one scene leaves for the next while the program runs; never saved.</summary>
    public SessionNotes Session { get; } = new();

    /// <summary>When set, an exception in a handler stops the run; otherwise it is logged and the game goes on.</summary>
    public bool StrictErrors { get; }

    /// <summary>For a catch filter around a handler: true when failures are logged rather than rethrown.</summary>
    internal bool SwallowsFailures => !StrictErrors;

    /// <summary>Logs a handler's failure with the component and the handler.</summary>
    internal void ReportFailure(Component component, string handler, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Error($"{component.GetType().Name}.{handler} on {component.Owner.Path} failed: {inner.GetType().Name}: {inner.Message}");
    }

    /// <summary>Runs one handler of a component; a failure is logged with the component and handler, or rethrown when strict.</summary>
    internal void Guard(Component component, string handler, Action action)
    {
        // The handler's description is made only for a failure: a trigger contact or a
        // footstep calls handlers every few frames.
        if (Failure(action) is { } e) Log.Error($"{component.GetType().Name}.{handler} on {component.Owner.Path} failed: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Runs a piece of game code named by <paramref name="what"/>; a failure is logged, or rethrown when strict.</summary>
    internal void Guard(string what, Action action)
    {
        if (Failure(action) is { } e) Log.Error($"{what} failed: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Runs game code: what it threw (a call made through reflection unwrapped), rethrown when strict; null when it ran.</summary>
    private Exception? Failure(Action action)
    {
        if (StrictErrors)
        {
            try { action(); }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
            return null;
        }
        try
        {
            action();
            return null;
        }
        catch (Exception e)
        {
            return e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        }
    }
}
