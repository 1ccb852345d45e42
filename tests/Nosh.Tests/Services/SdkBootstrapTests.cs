/*
 * Starts a host on a scene with one SdkBootstrap component and checks the service calls that
 * follow. Start saves both consents, starts the scene and steps one frame; the calls land in
 * _trace, from which ServiceCalls reads them back in order. The first test compares that list,
 * then searches the trace and the saved files for whole settings. The others check the form of the
 * settings and what the attribution client requires before it starts.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Services;
using Nosh.Game.Level;
using Nosh.Game.Services;
using Nosh.Game.Ui;

namespace Nosh.Tests.Services;

/// <summary>The start-up of the four service clients with the player's consent: their calls in order, the settings masked.</summary>
public sealed class SdkBootstrapTests : IDisposable
{
    private const ulong Seed = 11;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nosh-sdk-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryStream _trace = new();

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private GameHost Start()
    {
        var library = new SceneLibrary().AddScene("Start", """{ "objects": [ { "name": "Services", "components": [ { "type": "SdkBootstrap" } ] } ] }""");
        var host = TestHost.New(TestHost.Options(library) with
        {
            DataDirectory = _dataDir,
            Seed = Seed,
            Trace = _trace,
            StrictErrors = true,
            RecordLog = true,
        });
        // Saved before the scene starts, so that the component finds both consents granted when it
        // runs.
        host.Services.Consent.Save(ads: true, analytics: true);
        host.Start("Start");
        host.Step();
        return host;
    }

    /// <summary>
    /// GetRawText keeps the arguments exactly as the trace wrote them, so spacing, property order
    /// and escapes are compared too.
    /// </summary>
    private List<string> ServiceCalls() => TraceEvents.Of(_trace, "service")
        .Select(e => $"{e.GetProperty("client").GetString()} {e.GetProperty("call").GetString()} {e.GetProperty("args").GetRawText()}")
        .ToList();

    private static string Masked(string value) => JsonSerializer.Serialize(value[..4] + "…", new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    [Fact]
    public void Start_up_calls_the_clients_in_order_and_shows_the_settings_only_masked()
    {
        string key = SdkSettings.AdMediationSdkKey, token = SdkSettings.AttributionAppToken, device;
        using (var host = Start())
        {
            // Taken from the file while the host runs and kept in a variable outside the block,
            // since the search of the trace needs it after the host is gone.
            device = File.ReadAllText(Path.Combine(_dataDir, DeviceIdentifier.FileName)).Trim();
            Assert.Equal(
                [
                    "analytics1 initialize []",
                    "analytics2 initialize []",
                    $"ads setSdkKey [{Masked(key)}]",
                    // The device's identifier is random on each device: nothing of it shows, so that traces compare.
                    "ads setUserId [\"…\"]",
                    "ads setVerboseLogging [true]",
                    "ads initialize []",
                    $"attribution createConfig [{Masked(token)},\"production\",true]",
                    "attribution setLogLevel [\"info\"]",
                    "attribution setSendInBackground [true]",
                    $"attribution start [{{\"appToken\":{Masked(token)},\"environment\":\"production\",\"allowSuppressLogLevel\":true,\"logLevel\":\"info\",\"sendInBackground\":true}}]",
                ],
                ServiceCalls());
            var attribution = host.Scene!.Find("/" + AttributionClient.ObjectName);
            Assert.NotNull(attribution?.GetComponent<AttributionComponent>());
            // The clients hold the full values although the trace shows them masked.
            Assert.True(host.Services.Ads.SdkKey!.Matches(key) && host.Services.Ads.UserId!.Matches(device));
            Assert.True(host.Services.Attribution.Config!.AppToken.Matches(token));
            Assert.Equal(2, host.Services.Log.Lines.Count);
            host.Services.Prefs.SetInt(GameController.PointKey, 1);
        }

        // Whole, the settings are nowhere: not in the trace (log lines included), not in any saved file;
        // nor is the device's identifier in the trace.
        Assert.DoesNotContain(device, Encoding.UTF8.GetString(_trace.ToArray()));
        // Collected after the host is disposed, so that output written during shutdown is searched
        // too. The device's identifier is looked for in the trace alone, because its own file in
        // this directory rightly holds it.
        var written = new[] { Encoding.UTF8.GetString(_trace.ToArray()) }
            .Concat(Directory.GetFiles(_dataDir).Select(File.ReadAllText));
        Assert.All(written, text => Assert.False(text.Contains(key) || text.Contains(token)));
    }

    [Fact]
    public void The_build_settings_have_the_forms_their_services_expect()
    {
        Assert.Matches(new Regex("^[A-Za-z0-9-]{86}$"), SdkSettings.AdMediationSdkKey);
        Assert.Matches(new Regex("^[a-z0-9]{12}$"), SdkSettings.AttributionAppToken);
    }

    [Fact]
    public void The_attribution_client_needs_its_component_in_the_scene_before_it_starts()
    {
        using var host = Start();
        var attribution = host.Services.Attribution;
        // The bootstrap has already started the client and put this object in the scene. It is
        // removed, and a frame stepped, so that the second Start finds no component.
        host.Scene!.Destroy(host.Scene.Find("/" + AttributionClient.ObjectName)!);
        host.Step();

        var config = attribution.CreateConfig(SdkSettings.AttributionAppToken, AttributionEnvironment.Sandbox, allowSuppressLogLevel: false);
        var error = Assert.Throws<InvalidOperationException>(() => attribution.Start(config));
        Assert.Contains(nameof(AttributionComponent), error.Message);
        // The configuration was made with allowSuppressLogLevel false, so it rejects this level.
        Assert.Throws<ArgumentException>(() => config.SetLogLevel(AttributionLogLevel.Suppress));
        // The one start is the bootstrap's; the attempt that threw is not counted.
        Assert.Equal(1, attribution.StartCount);
    }
}
