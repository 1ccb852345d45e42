using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Services;

namespace Nosh.Tests.Services;

/// <summary>A host with no scene whose analytics go through a transport of the test, on the test's wall clock, consent given.</summary>
internal static class AnalyticsHost
{
    public static GameHost New(string dataDir, IAnalyticsTransport transport, FakeWallClock clock, TextWriter? console = null)
    {
        var host = TestHost.New(TestHost.Options(new SceneLibrary()) with
        {
            DataDirectory = dataDir,
            RecordLog = true,
            StrictErrors = true,
            AnalyticsTransport = transport,
            WallClock = clock,
            Console = console,
        });
        ConsentGiven.Answer(host);
        return host;
    }

    /// <summary>Records one design event a name with the first analytics client.</summary>
    public static void Send(GameHost host, params string[] names)
    {
        foreach (var name in names) host.Services.Analytics1.Design(name, 1);
    }
}
