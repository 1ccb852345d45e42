using Nosh.Engine.Diagnostics;

namespace Nosh.Engine.Services;

/// <summary>
/// The attribution client: configured with the game's app token and started. It needs an
/// <see cref="AttributionComponent"/> in the scene. Every call is traced with the token
/// masked; at the info log level and below, starting writes a line to the debug log.
/// </summary>
public sealed class AttributionClient
{
    /// <summary>The client's name in the trace, and the name of the scene object that carries its component.</summary>
    public const string TraceName = "attribution";
    public const string ObjectName = "Attribution";

    private readonly ServiceCallTrace _trace;
    private readonly DebugLog _log;
    private readonly List<AttributionComponent> _components = new();

    public AttributionClient(ServiceCallTrace trace, DebugLog log)
    {
        _trace = trace;
        _log = log;
    }

    /// <summary>The configuration of the last start; null before the first.</summary>
    public AttributionConfig? Config { get; private set; }
    public int StartCount { get; private set; }

    /// <summary>A configuration for <see cref="Start"/>, with the app token and the environment to report to.</summary>
    public AttributionConfig CreateConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        var config = new AttributionConfig(_trace, new Confidential(appToken), environment, allowSuppressLogLevel);
        _trace.Call(TraceName, "createConfig", w =>
        {
            w.WriteStringValue(config.AppToken.Masked);
            w.WriteStringValue(AttributionConfig.Name(environment));
            w.WriteBooleanValue(allowSuppressLogLevel);
        });
        return config;
    }

    /// <exception cref="InvalidOperationException">No <see cref="AttributionComponent"/> lives in the scene.</exception>
    public void Start(AttributionConfig config)
    {
        if (_components.Count == 0)
            throw new InvalidOperationException($"the attribution client needs an {nameof(AttributionComponent)} on a scene object before it starts");
        Config = config;
        StartCount++;
        _trace.Call(TraceName, "start", config.Write);
        if (config.LogLevel <= AttributionLogLevel.Info)
            _log.Write($"attribution: started in {AttributionConfig.Name(config.Environment)} with app token {config.AppToken}");
    }

    internal void Attach(AttributionComponent component) => _components.Add(component);

    internal void Detach(AttributionComponent component) => _components.Remove(component);
}
