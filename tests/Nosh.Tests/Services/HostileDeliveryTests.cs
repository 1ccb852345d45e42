/*
 * Drives a host's analytics delivery against collectors that redirect, refuse or stall, and
 * against damaged outbox files. Most tests queue events with Send, step frames, then compare what
 * FakeCollector kept with the outbox, the rejected file, the log and the console. FakeCollector
 * answers at once, so a few steps are enough; the redirect test uses real sockets and has to wait
 * with Settle. Retry waits pass only when a test advances _clock. A test that prepares OutboxFile
 * must write it before it calls Host, because the outbox is read when the host is made.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Nosh.Engine.Content;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Hosting;
using Nosh.Engine.Services;

namespace Nosh.Tests.Services;

/// <summary>
/// Delivery under a hostile or unlucky collector and outbox: a redirect elsewhere, an
/// event too big for any batch, a batch refused as malformed, an answer that asks to
/// wait, and outbox lines whose text is not valid Unicode. The events that can go, go;
/// nothing blocks the client, and nothing goes anywhere but the configured address.
/// </summary>
public sealed class HostileDeliveryTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nosh-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly FakeWallClock _clock = new();
    private readonly FakeCollector _collector = new();
    private readonly StringWriter _console = new();

    /// <summary>
    /// Some tests write the outbox file before a host exists, so the directory must already be
    /// there.
    /// </summary>
    public HostileDeliveryTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private string OutboxFile => Path.Combine(_dataDir, AnalyticsOutbox.FileNameOf(FirstAnalyticsClient.TraceName));

    private GameHost Host(IAnalyticsTransport? transport = null) =>
        AnalyticsHost.New(_dataDir, transport ?? _collector, _clock, _console);

    private static void Send(GameHost host, params string[] names) => AnalyticsHost.Send(host, names);

    private List<string> Arrived() => _collector.Events.Select(e => e.GetProperty("name").GetString()!).ToList();

    /// <summary>
    /// Builds an outbox line that the reader accepts, as the "before" and "after" events show by
    /// arriving. In this raw string single braces are literal and doubled ones insert a value.
    /// </summary>
    private static string Line(string id, string name) => $$"""{"id":"{{id}}","time":"2026-01-01T00:00:00.000Z","frame":1,"event":"design","name":"{{name}}","value":1}""";

    /// <summary>Answers every request with a redirect to <paramref name="target"/>, and counts the requests.</summary>
    private static async Task<int> Redirecting(TcpListener listener, int status, string target, int requests)
    {
        for (var i = 0; i < requests; i++)
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var head = new byte[1 << 16];
            var got = 0;
            while (!Encoding.ASCII.GetString(head, 0, got).Contains("\r\n\r\n")) got += await stream.ReadAsync(head.AsMemory(got));
            // Closing the connection makes the client open a new one for its next request, so each
            // pass of the loop accepts one connection and answers one request.
            var answer = $"HTTP/1.1 {status} Moved\r\nLocation: {target}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
        }
        return requests;
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_redirect_is_a_failed_delivery_and_nothing_connects_to_its_target(int status)
    {
        // Port 0 lets the system pick a free port. This listener never accepts, so a connection
        // made by following the redirect would stay queued and Pending would report it.
        var elsewhere = new TcpListener(IPAddress.Loopback, 0);
        elsewhere.Start();
        var elsewherePort = ((IPEndPoint)elsewhere.LocalEndpoint).Port;
        var collector = new TcpListener(IPAddress.Loopback, 0);
        collector.Start();
        var port = ((IPEndPoint)collector.LocalEndpoint).Port;
        var served = Redirecting(collector, status, $"http://127.0.0.1:{elsewherePort}/", 2);
        using var transport = new HttpAnalyticsTransport(new Uri($"http://127.0.0.1:{port}/"));
        using var host = Host(transport);
        var delivery = host.Services.Analytics1.Delivery;

        Send(host, "one", "two");
        host.Step();
        // Sockets answer in their own time, so the first try must be over before the clock moves.
        // Without the advance there would be no second try, and Redirecting, which serves two
        // requests, would not finish.
        Assert.True(delivery.Settle(TimeSpan.FromSeconds(10)));
        _clock.Advance(AnalyticsDelivery.FirstWait);
        host.Step();
        Assert.True(delivery.Settle(TimeSpan.FromSeconds(10)));

        await served.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(elsewhere.Pending());
        // Two failures with both events still in the outbox: a redirect counts as a failed try,
        // not as a delivery or a refusal.
        Assert.Equal((2, 2), (delivery.Failures, delivery.Outbox.Count));
        Assert.Contains($"HTTP status {status}, a redirect, which is not followed", _console.ToString());
        collector.Stop();
        elsewhere.Stop();
    }

    [Fact]
    public void An_event_over_the_bound_is_not_kept_when_recorded_nor_when_read_and_the_rest_flows()
    {
        using (var writer = new StreamWriter(OutboxFile))
        {
            writer.Write(Line("a", "before") + "\n");
            // 5 << 20 is 5,242,880 characters on one line, placed between two good lines to show
            // that reading goes on after the dropped one.
            writer.Write("{\"id\":\"huge\",\"name\":\"" + new string('x', 5 << 20) + "\"}\n");
            writer.Write(Line("b", "after") + "\n");
        }
        using var host = Host();
        // The copy keeps the start-up warnings apart from the line that the oversized Design call
        // logs next.
        var warnings = host.Services.Log.Lines.ToList();
        // The name alone takes up the whole bound, so the event with its other fields is over it.
        host.Services.Analytics1.Design(new string('y', AnalyticsOutbox.MostEventBytes), 1);
        Send(host, "recorded");
        host.Step(2);

        Assert.Equal(["warning: " + OutboxFile + $": dropped 1 event(s) longer than {AnalyticsOutbox.MostEventBytes} bytes"], warnings);
        Assert.Contains("was not kept; an event is at most", host.Services.Log.Lines[^1]);
        Assert.Equal(["before", "after", "recorded"], Arrived());
        Assert.Equal(0L, new FileInfo(OutboxFile).Length);
    }

    [Fact]
    public void A_batch_is_bounded_in_bytes_as_well_as_in_events()
    {
        var outbox = new AnalyticsOutbox(null, new DebugLog(TraceWriter.None, null));
        // Each event is a little over 15,000 bytes, so 150 of them exceed 2,250,000 bytes and the
        // byte bound decides the batch size.
        var big = Encoding.UTF8.GetBytes(Line("?", new string('z', 15_000)));
        for (var i = 0; i < 150; i++) outbox.Append("e" + i, big);
        var lone = new AnalyticsOutbox(null, new DebugLog(TraceWriter.None, null));
        lone.Append("only", big);

        var batch = outbox.Oldest(AnalyticsDelivery.BatchSize, AnalyticsDelivery.MostBatchBytes);

        // Each event costs its own length plus one byte, and the division rounds down, so an event
        // that fits only in part is left out. With events of 9 bytes and a bound of 35, 35 / 10
        // gives 3.
        Assert.Equal(AnalyticsDelivery.MostBatchBytes / (big.Length + 1), batch.Count);
        // The bound of 10 bytes is far below the event's size, yet the event is returned. An empty
        // batch here would leave it at the head of the outbox, blocking those behind it.
        Assert.Single(lone.Oldest(AnalyticsDelivery.BatchSize, 10));
    }

    [Theory]
    [InlineData(400)]
    [InlineData(413)]
    [InlineData(422)]
    public void A_batch_refused_as_malformed_sets_its_bad_event_aside_with_one_warning_and_the_rest_flows(int status)
    {
        using var host = Host();
        _collector.RefuseNamed = (status, "bad");
        Send(host, "one", "two", "bad", "three", "four");
        // The collector refuses each batch that holds "bad", so the good events arrive only once
        // they are sent without it. The twelve frames give room for those tries; the clock stands
        // still, so a refusal must not start a wait.
        host.Step(12);

        var rejected = Path.Combine(_dataDir, AnalyticsOutbox.RejectedFileNameOf(FirstAnalyticsClient.TraceName));
        Assert.Equal(["one", "two", "three", "four"], Arrived());
        Assert.Equal(0, host.Services.Analytics1.Delivery.Outbox.Count);
        // Refused counts the event set aside, not the refused tries on the way to it, and a
        // refusal does not count as a failure.
        Assert.Equal((1, 0), (host.Services.Analytics1.Delivery.Refused, host.Services.Analytics1.Delivery.Failures));
        Assert.Contains("\"name\":\"bad\"", Assert.Single(File.ReadAllLines(rejected)));
        var warning = Assert.Single(_console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"refused an event as malformed (HTTP {status}: event 1 is malformed); set aside in {rejected}", warning);
    }

    [Fact]
    public void A_collector_that_refuses_everything_has_it_all_set_aside_with_one_warning_line()
    {
        using var host = Host();
        _collector.ErrorStatus = 422;
        Send(host, "one", "two", "three");
        host.Step(8);

        var rejected = Path.Combine(_dataDir, AnalyticsOutbox.RejectedFileNameOf(FirstAnalyticsClient.TraceName));
        // Three events give three lines in the rejected file and a Refused count of 3, but a
        // single console line, so warnings do not grow with the number of refusals.
        Assert.Equal(3, File.ReadAllLines(rejected).Length);
        Assert.Equal((3, 0), (host.Services.Analytics1.Delivery.Refused, host.Services.Analytics1.Delivery.Outbox.Count));
        Assert.Single(_console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(408)]
    [InlineData(429)]
    [InlineData(500)]
    [InlineData(503)]
    public void A_collector_that_asks_to_wait_is_tried_again_after_the_wait_and_nothing_is_set_aside(int status)
    {
        using var host = Host();
        _collector.ErrorStatus = status;
        Send(host, "one", "two");
        host.Step(5);
        // Read before the collector recovers: five frames made just one try, since the others fell
        // within the wait.
        var triesWhileWaiting = _collector.Tries;
        _collector.ErrorStatus = 0;
        host.Step(5);
        var beforeTheWait = Arrived().Count;
        // The collector has been well for five frames by now, but nothing arrived. Only the
        // passing of FirstWait lets the next try go.
        _clock.Advance(AnalyticsDelivery.FirstWait);
        host.Step(2);

        Assert.Equal((1, 0), (triesWhileWaiting, beforeTheWait));
        Assert.Equal(["one", "two"], Arrived());
        Assert.Equal(0, host.Services.Analytics1.Delivery.Refused);
        Assert.False(File.Exists(Path.Combine(_dataDir, AnalyticsOutbox.RejectedFileNameOf(FirstAnalyticsClient.TraceName))));
    }

    /// <summary>
    /// The first two cases hold half of a surrogate pair in a value and the third in a property
    /// name. The fourth is valid Unicode but repeats a property, and is dropped in the same way.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"s","event":"design","name":"\ud800","value":1}""")]
    [InlineData("""{"id":"s","event":"design","name":"x\udc00y","value":1}""")]
    [InlineData("""{"id":"s","event":"design","\ud83d":"x","value":1}""")]
    [InlineData("""{"id":"s","event":"design","name":"x","name":"y"}""")]
    public void An_outbox_line_with_text_that_is_not_valid_unicode_is_dropped_when_read(string line)
    {
        File.WriteAllText(OutboxFile, Line("a", "before") + "\n" + line + "\n" + Line("b", "after") + "\n");
        // Only "bytes" contains the letter b, so one byte becomes 0xff, which valid UTF-8 never
        // contains. It is appended as raw bytes because writing it as text would encode it anew.
        // With the case's own line this makes the two damaged lines in the warning.
        var invalidUtf8 = Encoding.UTF8.GetBytes(Line("c", "bytes")).Select(b => b == (byte)'b' ? (byte)0xff : b).ToArray();
        using (var file = new FileStream(OutboxFile, FileMode.Append)) file.Write([.. invalidUtf8, (byte)'\n']);

        using var host = Host();
        var warning = Assert.Single(host.Services.Log.Lines);
        host.Step(2);

        Assert.Contains("dropped 2 damaged line(s)", warning);
        Assert.Equal(["before", "after"], Arrived());
    }
}
