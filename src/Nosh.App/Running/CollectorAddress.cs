using Nosh.App.CommandLine;
using Nosh.Engine.Services;
using Nosh.Game.Services;

namespace Nosh.App.Running;

/// <summary>
/// Where the analytics events go: the environment variable NOSH_ANALYTICS_COLLECTOR when it
/// is set (empty sends nowhere), else the build's setting NoshAnalyticsCollector, which is
/// empty unless a build names a collector. No address, no sending: the events wait in the
/// outboxes of the data folder.
/// </summary>
internal static class CollectorAddress
{
    public const string Variable = "NOSH_ANALYTICS_COLLECTOR";

    /// <exception cref="UsageException">The address is not one the game sends to.</exception>
    public static HttpAnalyticsTransport? Transport()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(Variable);
        var (text, source) = fromEnvironment != null
            ? (fromEnvironment, Variable)
            : (SdkSettings.AnalyticsCollector, "the build setting NoshAnalyticsCollector");
        if (text.Trim().Length == 0) return null;
        if (!HttpAnalyticsTransport.TryParseAddress(text.Trim(), out var address, out var error))
            throw new UsageException($"{source}: {error}");
        return new HttpAnalyticsTransport(address!);
    }

    /// <summary>The collector that games played by a command (the bot, random play) send to with --send-analytics.</summary>
    /// <exception cref="UsageException">No collector is configured, or not one the game sends to.</exception>
    public static HttpAnalyticsTransport ForGames(string command) =>
        Transport() ?? throw new UsageException($"{command}: --send-analytics needs a collector: set {Variable}=URL (such as http://127.0.0.1:8787/)");
}
