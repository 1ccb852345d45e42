namespace Nosh.Engine.Services;

/// <summary>Where the attribution client reports: the test service or the real one.</summary>
public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
