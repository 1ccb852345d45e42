using Nosh.Engine.Diagnostics;

namespace Nosh.Engine.Services;

/// <summary>
/// The ad-mediation client. The game shows no ads: it only configures the client and
/// initialises it. Every call is traced, the SDK key masked and the user id hidden whole;
/// with verbose logging on, initialising also writes a line to the debug log, equally masked.
/// </summary>
public sealed class AdMediationClient
{
    /// <summary>The client's name in the trace.</summary>
    public const string TraceName = "ads";

    private readonly ServiceCallTrace _trace;
    private readonly DebugLog _log;

    public AdMediationClient(ServiceCallTrace trace, DebugLog log)
    {
        _trace = trace;
        _log = log;
    }

    /// <summary>The SDK key last set; null before the first.</summary>
    public Confidential? SdkKey { get; private set; }
    /// <summary>The user id last set, the device's identifier; null before the first.</summary>
    public Confidential? UserId { get; private set; }
    public bool VerboseLogging { get; private set; }
    /// <summary>True once the client has been initialised in this run.</summary>
    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = new Confidential(sdkKey);
        _trace.Call(TraceName, "setSdkKey", w => w.WriteStringValue(SdkKey.Masked));
    }

    public void SetUserId(string userId)
    {
        UserId = new Confidential(userId);
        // Not even the first characters: the identifier is random on each device, and a run's trace must not depend on it.
        _trace.Call(TraceName, "setUserId", w => w.WriteStringValue(Confidential.Hidden));
    }

    public void SetVerboseLogging(bool on)
    {
        VerboseLogging = on;
        _trace.Call(TraceName, "setVerboseLogging", w => w.WriteBooleanValue(on));
    }

    /// <summary>Starts the client, with no list of ad units.</summary>
    /// <exception cref="InvalidOperationException">No SDK key has been set.</exception>
    public void Initialize()
    {
        if (SdkKey == null) throw new InvalidOperationException("the ad-mediation client needs its SDK key before it is initialised");
        IsInitialized = true;
        InitializeCount++;
        _trace.Call(TraceName, "initialize");
        if (VerboseLogging) _log.Write($"ads: initialised with SDK key {SdkKey} for user {(UserId == null ? "(none)" : Confidential.Hidden)}");
    }
}
