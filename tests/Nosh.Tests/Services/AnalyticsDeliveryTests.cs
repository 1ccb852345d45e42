/*
 * Drives the analytics outboxes against a fake collector on a hand-moved clock, and in one test
 * against the real collector over HTTP. A test builds a host on the temporary data directory,
 * records events, steps frames so that delivery runs, then compares what arrived with what still
 * waits in memory and on disk. A second host on the same directory stands for the next start of
 * the game, since the outbox files are what the two share. xUnit creates the class anew for each
 * test, so directory, clock and fake collector start fresh.
 */
using System.Text;
using System.Text.Json;
using Nosh.App.Collector;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Services;

namespace Nosh.Tests.Services;

/// <summary>
/// The analytics outboxes and their way to the collector: through a crash in the middle of
/// a write, a collector that is down, then up, then answers an error, an answer lost on
/// the way back, and the real collector on the loopback address. No event is lost and
/// none is kept twice.
/// </summary>
public sealed class AnalyticsDeliveryTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nosh-outbox-" + Guid.NewGuid().ToString("N"));
    private readonly FakeWallClock _clock = new();
    private readonly FakeCollector _collector = new();

    /// <summary>
    /// With no argument this is the first client's file, so checks on its lines or length say
    /// nothing about the second client's events.
    /// </summary>
    private string OutboxFile(string client = FirstAnalyticsClient.TraceName) => Path.Combine(_dataDir, AnalyticsOutbox.FileNameOf(client));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private GameHost Host(IAnalyticsTransport? transport = null) =>
        AnalyticsHost.New(_dataDir, transport ?? _collector, _clock);

    private static void Send(GameHost host, params string[] names) => AnalyticsHost.Send(host, names);

    /// <summary>
    /// Adds both clients' outboxes, so zero means that neither holds anything back.
    /// </summary>
    private static int Waiting(GameHost host) => host.Services.Analytics1.Delivery.Outbox.Count + host.Services.Analytics2.Delivery.Outbox.Count;

    /// <summary>
    /// An event without a name becomes "?", so it shows up in a failed comparison instead of
    /// throwing here.
    /// </summary>
    private List<string> Arrived() => _collector.Events.Select(e => e.TryGetProperty("name", out var n) ? n.GetString()! : "?").ToList();

    /// <summary>
    /// A type of its own, so that Assert.Throws is met only by the simulated crash and not by some
    /// other failure of the write.
    /// </summary>
    private sealed class Killed : Exception;

    [Fact]
    public void A_crash_in_the_middle_of_a_write_loses_only_that_event_and_the_outbox_goes_on()
    {
        _collector.Down = true;
        var crashed = Host();
        Send(crashed, "first", "second");
        // Half of the line's bytes reach the file and then the write throws, which leaves a torn
        // line at the end, as a process killed while writing would.
        crashed.Services.Analytics1.Delivery.Outbox.WriteLine = (stream, bytes) =>
        {
            stream.Write(bytes, 0, bytes.Length / 2);
            throw new Killed();
        };
        Assert.Throws<Killed>(() => Send(crashed, "torn"));
        // The process is gone: nothing of it ends, flushes or sends.

        using var next = Host();
        // Counted before anything new is recorded or any frame runs, so these are just the events
        // read back from the file.
        var kept = next.Services.Analytics1.Delivery.Outbox.Count;
        var warning = Assert.Single(next.Services.Log.Lines);
        Send(next, "after");
        _collector.Down = false;
        next.Step(2);

        Assert.Equal(2, kept);
        Assert.Contains("dropped 1 damaged line", warning);
        Assert.Equal(["first", "second", "after"], Arrived());
        // Delivered events leave the file as well as the memory: it shrinks to zero bytes, so the
        // next start has nothing to send again.
        Assert.Equal((0, 0L), (Waiting(next), new FileInfo(OutboxFile()).Length));
    }

    [Fact]
    public void A_collector_down_then_up_then_answering_an_error_gets_every_event_once_after_waits_that_grow()
    {
        // The fake clock moves only through Advance, so frames alone never end a wait. The tries
        // run 2, 4, 4: one for each of the two outboxes, one more each after the first wait, and
        // none when only one of the two seconds has passed.
        using var host = Host();
        _collector.Down = true;
        Send(host, "one", "two");
        host.Services.Analytics2.Custom("three", 3);
        var tries = new List<int>();

        host.Step(2);          // both outboxes try, and fail
        host.Step(30);         // no try while the clock stands
        tries.Add(_collector.Tries);
        _clock.Advance(AnalyticsDelivery.FirstWait);
        host.Step(2);          // the second tries fail too; now the wait is two seconds
        tries.Add(_collector.Tries);
        _clock.Advance(TimeSpan.FromSeconds(1));
        host.Step(2);
        tries.Add(_collector.Tries);
        // Two lines, not three: "three" went to the second client, which has another file.
        var onDisk = File.ReadAllLines(OutboxFile()).Length;

        _collector.Down = false;
        _clock.Advance(TimeSpan.FromSeconds(1));
        host.Step(2);
        var afterUp = (Arrived().Count, Waiting(host));

        // An error answer must count as a failure like no answer at all: the two new events stay
        // on disk and the number arrived stays at three.
        _collector.ErrorStatus = 500;
        Send(host, "four", "five");
        host.Step(2);
        var duringError = (Arrived().Count, File.ReadAllLines(OutboxFile()).Length);
        _collector.ErrorStatus = 0;
        // The first wait is enough here although the wait had grown before, because the success in
        // between set it back.
        _clock.Advance(AnalyticsDelivery.FirstWait);
        host.Step(2);

        Assert.Equal([2, 4, 4], tries);
        Assert.Equal(2, onDisk);
        Assert.Equal((3, 0), afterUp);
        Assert.Equal((3, 2), duringError);
        Assert.Equal(["one", "two", "three", "four", "five"], Arrived());
        // No repeats: what the collector turned away while down or in error was not kept there, so
        // the later sending is its first sight of those events.
        Assert.Equal((0, 0), (_collector.Repeats, Waiting(host)));
        Assert.Equal(0, new FileInfo(OutboxFile()).Length);
    }

    [Fact]
    public void An_answer_lost_on_the_way_back_sends_the_events_again_and_the_collector_keeps_them_once()
    {
        using var host = Host();
        // The collector keeps the events but the sender sees a failure, so it must hold on to both
        // and send them again. The collector then counts two repeats, and its list still has each
        // event once.
        _collector.LoseAnswer = true;
        Send(host, "one", "two");
        host.Step(2);
        var waitingAfterLoss = Waiting(host);
        _collector.LoseAnswer = false;
        _clock.Advance(AnalyticsDelivery.FirstWait);
        host.Step(2);

        Assert.Equal(2, waitingAfterLoss);
        Assert.Equal((2, 0), (_collector.Repeats, Waiting(host)));
        Assert.Equal(["one", "two"], Arrived());
    }

    [Fact]
    public void Nothing_is_sent_before_the_client_starts_nor_without_an_address_and_the_outbox_keeps_the_events()
    {
        // Consent is saved here but Initialize comes only after the first event, and no transport
        // is set. The first event is therefore dropped, while the second stays in the file until a
        // host with a transport opens the same directory.
        using (var host = TestHost.New(TestHost.Options(new SceneLibrary()) with { DataDirectory = _dataDir, WallClock = _clock }))
        {
            host.Services.Consent.Save(ads: false, analytics: true);
            Send(host, "not started");
            host.Services.Analytics1.Initialize();
            Send(host, "kept");
            host.Step(5);
            host.End();
        }
        using var later = Host();
        later.Step(2);

        Assert.Equal(["kept"], Arrived());
    }

    [Fact]
    public void Over_the_loopback_address_every_event_reaches_the_collector_once_though_it_stops_for_a_while()
    {
        // Holds a port number for the whole test, so that the sender's address stays the same
        // while nothing listens, while the first collector runs and while the second one does.
        using var reserved = new ReservedPort();
        var port = reserved.Number;
        var file = Path.Combine(_dataDir, "collected.jsonl");
        Directory.CreateDirectory(_dataDir);
        using var transport = new HttpAnalyticsTransport(new Uri($"http://127.0.0.1:{port}/"));
        var host = Host(transport);
        var delivery = host.Services.Analytics1.Delivery;

        // The real transport answers in its own time, so each frame is followed by a wait for
        // delivery to settle. Without it the failure counts and the stored count below would
        // depend on timing.
        void Frame()
        {
            host.Step();
            Assert.True(delivery.Settle(Patience));
        }

        Send(host, "before the collector");
        Frame();
        var failuresWhileDown = delivery.Failures;
        var collector = new AnalyticsCollector(port, file);
        collector.Start();
        _clock.Advance(AnalyticsDelivery.FirstWait);
        Send(host, "while it runs");
        Frame();
        // Two by now: the event that failed to go earlier and the one recorded since.
        var storedFirst = collector.Stored;
        collector.Dispose();

        Send(host, "while it is stopped");
        Frame();
        // One, not two, although this is the second failure of the test: the success in between
        // started the count again.
        var failuresWhileStopped = delivery.Failures;
        using (var again = new AnalyticsCollector(port, file))
        {
            again.Start();
            // Moving on by the longest wait makes a new try due however far the wait has grown.
            _clock.Advance(AnalyticsDelivery.LongestWait);
            Frame();
            Send(host, "at the end");
            // No frame runs after the last event is recorded, so End itself has to deliver it, and
            // has to do so before the collector is disposed.
            host.End();
        }

        Assert.Equal((1, 2, 1), (failuresWhileDown, storedFirst, failuresWhileStopped));
        var lines = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["before the collector", "while it runs", "while it is stopped", "at the end"], lines.Select(e => e.GetProperty("name").GetString()));
        Assert.All(lines, e => Assert.Equal("analytics1", e.GetProperty("client").GetString()));
        Assert.Equal(4, lines.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
        Assert.Equal(0, Waiting(host));
        host.Dispose();
    }

    [Fact]
    public void The_collector_keeps_an_event_once_across_repeats_and_restarts_and_refuses_what_is_not_a_batch()
    {
        var file = Path.Combine(_dataDir, "collected.jsonl");
        Directory.CreateDirectory(_dataDir);
        var batch = Encoding.UTF8.GetBytes("""{"client":"analytics2","events":[{"id":"a","event":"custom"},{"id":"b","event":"custom"}]}""");
        var results = new List<(int, string)>();

        // Start is not called, so Take is tested alone, with no connection involved.
        using (var collector = new AnalyticsCollector(0, file))
        {
            results.Add(collector.Take(batch));
            results.Add(collector.Take(batch));
            results.Add(collector.Take(Encoding.UTF8.GetBytes("""{"events":[]}""")));
            results.Add(collector.Take(Encoding.UTF8.GetBytes("not json")));
            // The first batch stores a and b, the second counts both as repeats, and the two
            // refused bodies change neither number.
            Assert.Equal((2, 2), (collector.Stored, collector.Repeated));
        }
        using (var restarted = new AnalyticsCollector(0, file))
        {
            results.Add(restarted.Take(batch));
            // The new collector has stored nothing itself: its 2 stored come from the file it
            // reads, which is also how it knows a and b as repeats.
            Assert.Equal((2, 2), (restarted.Stored, restarted.Repeated));
        }

        var accepted = """{"accepted":["a","b"]}""";
        Assert.Equal([(200, accepted), (200, accepted)], results.Take(2));
        Assert.Equal((400, 400), (results[2].Item1, results[3].Item1));
        // Repeats are answered as accepted, just like new events. A sender whose first answer was
        // lost needs that to clear its outbox.
        Assert.Equal((200, accepted), results[4]);
        Assert.Equal(2, File.ReadAllLines(file).Length);
    }

    /// <summary>
    /// Plain http passes for the loopback names and addresses and https for another host. An
    /// address with no scheme is refused even when it points to this machine.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8787/", true, "")]
    [InlineData("http://localhost:8787/events", true, "")]
    [InlineData("http://[::1]:8787/", true, "")]
    [InlineData("https://collector.example.com/v1", true, "")]
    [InlineData("http://collector.example.com/v1", false, "unencrypted")]
    [InlineData("ftp://127.0.0.1/", false, "not an http")]
    [InlineData("127.0.0.1:8787", false, "not an http")]
    public void A_collector_address_is_http_only_to_this_machine_and_https_elsewhere(string text, bool taken, string why)
    {
        var ok = HttpAnalyticsTransport.TryParseAddress(text, out var address, out var error);

        Assert.Equal(taken, ok);
        // The address is set exactly when the parse succeeds, so a caller may use it after true
        // and finds null after false.
        Assert.Equal(taken, address != null);
        Assert.Contains(why, error);
    }
}
