using System.Text.Json;

namespace Nosh.Engine.Services;

/// <summary>
/// How the attribution client is to start: the app token, the environment, the log level
/// and whether it may send while the game is in the background. Made by
/// <see cref="AttributionClient.CreateConfig"/>; each setting made on it is traced.
/// </summary>
public sealed class AttributionConfig
{
    private readonly ServiceCallTrace _trace;

    internal AttributionConfig(ServiceCallTrace trace, Confidential appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        _trace = trace;
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public Confidential AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public bool AllowSuppressLogLevel { get; }
    public AttributionLogLevel LogLevel { get; private set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; private set; }

    /// <exception cref="ArgumentException">The suppressed level, which this configuration does not permit.</exception>
    public void SetLogLevel(AttributionLogLevel level)
    {
        if (level == AttributionLogLevel.Suppress && !AllowSuppressLogLevel)
            throw new ArgumentException("this attribution configuration does not permit the suppressed log level", nameof(level));
        LogLevel = level;
        _trace.Call(AttributionClient.TraceName, "setLogLevel", w => w.WriteStringValue(Name(level)));
    }

    public void SetSendInBackground(bool on)
    {
        SendInBackground = on;
        _trace.Call(AttributionClient.TraceName, "setSendInBackground", w => w.WriteBooleanValue(on));
    }

    /// <summary>The whole configuration as one JSON object, the token masked.</summary>
    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("appToken", AppToken.Masked);
        w.WriteString("environment", Name(Environment));
        w.WriteBoolean("allowSuppressLogLevel", AllowSuppressLogLevel);
        w.WriteString("logLevel", Name(LogLevel));
        w.WriteBoolean("sendInBackground", SendInBackground);
        w.WriteEndObject();
    }

    internal static string Name<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();
}
