/*
 * Tests the collector from outside, with requests written byte by byte over TCP, and from inside,
 * by calling Take and replacing its file write. Post builds a request, Exchange sends it on a
 * fresh connection and splits the answer, and Malformed supplies the bad requests. Most tests
 * follow a disturbance with a good batch, to show that the collector still serves. Collectors that
 * share the output file within a test also share its events, because a new one picks up what the
 * file already holds.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Nosh.App.Collector;

namespace Nosh.Tests.Services;

/// <summary>
/// The development collector on the loopback address, fed requests as raw bytes: every
/// malformed one gets a 400 with a one-line reason and the next request is served; a
/// start while clients knock is sound; a crash in the middle of a batch's write leaves
/// only whole events once the collector starts again.
/// </summary>
public sealed class CollectorRequestTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nosh-collector-" + Guid.NewGuid().ToString("N"));

    public CollectorRequestTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string OutFile => Path.Combine(_dir, "collected.jsonl");

    /// <summary>
    /// The headers argument takes the place of the Content-Length line, so a test can leave it out,
    /// double it or make it wrong. Each header given must end in its own line break, since only the
    /// blank line before the body is added here.
    /// </summary>
    private static byte[] Post(byte[] body, string? headers = null) =>
        [.. Encoding.ASCII.GetBytes($"POST / HTTP/1.1\r\nHost: 127.0.0.1\r\n{headers ?? $"Content-Length: {body.Length}\r\n"}\r\n"), .. body];

    /// <summary>Sends the bytes on a connection of its own; returns the status and the body of the answer.</summary>
    private static async Task<(int Status, string Body)> Exchange(int port, byte[] request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        await stream.WriteAsync(request);
        // Closes the sending side only. A collector still waiting for the rest of a short body or
        // an endless head then sees the end of the input, and the answer can still be read.
        client.Client.Shutdown(SocketShutdown.Send);
        using var answer = new MemoryStream();
        using var timeout = new CancellationTokenSource(Patience);
        // Reads until the collector closes the connection. If it does not, the timeout cancels the
        // read and the test fails instead of hanging.
        await stream.CopyToAsync(answer, timeout.Token);
        var text = Encoding.UTF8.GetString(answer.ToArray());
        // The status is the second word of the answer: "HTTP/1.1 400 ..." gives 400. The body
        // starts four characters after the start of the first empty line.
        var status = int.Parse(text.Split(' ')[1]);
        return (status, text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Its event id is fixed, so however often a test sends it, the file gains one line for it.
    /// </summary>
    private static readonly byte[] GoodBatch = Utf8("""{"client":"analytics1","events":[{"id":"good","event":"design","name":"n","value":1}]}""");

    public static TheoryData<string, byte[], string> Malformed()
    {
        // The question mark only holds a place for one byte. It becomes 0xff, which occurs nowhere
        // in valid UTF-8 and which a C# string could not carry through the encoder.
        var invalidClient = Utf8("""{"client":"a?","events":[]}""");
        invalidClient[Array.IndexOf(invalidClient, (byte)'?')] = 0xff;
        // Each row has a label, the raw request and a part of the reason expected. The lone
        // surrogates are written as JSON escapes, so their bytes are plain ASCII and the fault
        // appears only when the text is decoded. The 100 nested arrays go past the 64 levels that
        // System.Text.Json reads by default. The short body announces ten bytes more than it
        // sends.
        return new()
        {
            { "invalid UTF-8 in client", Post(invalidClient), "not valid Unicode" },
            { "a lone surrogate in client", Post(Utf8("""{"client":"\ud800","events":[]}""")), "not valid Unicode" },
            { "a lone surrogate in an event", Post(Utf8("""{"client":"a","events":[{"id":"x","name":"\udfff"}]}""")), "not valid Unicode" },
            { "a lone surrogate in a name", Post(Utf8("""{"client":"a","events":[{"id":"x","\ud800":1}]}""")), "not valid Unicode" },
            { "client twice", Post(Utf8("""{"client":"a","client":"b","events":[]}""")), "Duplicate property" },
            { "not JSON", Post(Utf8("not json")), "not JSON" },
            { "no client", Post(Utf8("""{"events":[]}""")), "a text \"client\"" },
            { "an event with no id", Post(Utf8("""{"client":"a","events":[{"name":"x"}]}""")), "event 1 is not an object with a text \"id\"" },
            { "nested too deep", Post(Utf8("""{"client":"a","events":[""" + new string('[', 100) + new string(']', 100) + "]}")), "not JSON" },
            { "no Content-Length", Post(GoodBatch, ""), "needs a Content-Length" },
            { "two Content-Lengths", Post(GoodBatch, $"Content-Length: {GoodBatch.Length}\r\nContent-Length: 3\r\n"), "not one whole number" },
            { "chunked", Post(GoodBatch, "Transfer-Encoding: chunked\r\n"), "not in chunks" },
            { "a body shorter than its length", Post(GoodBatch, $"Content-Length: {GoodBatch.Length + 10}\r\n"), "the body ended" },
            { "a garbled request line", Utf8("GARBAGE\r\n\r\n"), "request line" },
            { "a header with no colon", Utf8("POST / HTTP/1.1\r\nnonsense\r\n\r\n"), "header line 1" },
            { "a head that never ends", Utf8("POST / HTTP/1.1\r\nX: " + new string('a', 20_000)), "head is longer" },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_request_gets_a_400_with_a_one_line_reason_and_the_next_is_served(string what, byte[] request, string reason)
    {
        // Port 0 lets the system choose a free port, which is why the requests go to
        // collector.Port.
        using var collector = new AnalyticsCollector(0, OutFile);
        collector.Start();

        var (status, body) = await Exchange(collector.Port, request);
        var next = await Exchange(collector.Port, Post(GoodBatch));

        // The message names the case and shows the whole answer, which a plain comparison of the
        // status would not.
        Assert.True(status == 400, $"{what}: {status} {body}");
        var error = JsonDocument.Parse(body).RootElement.GetProperty("error").GetString()!;
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal((200, """{"accepted":["good"]}"""), next);
        // One line, from the good batch: nothing of the malformed request may reach the file.
        Assert.Single(File.ReadAllLines(OutFile));
    }

    [Fact]
    public async Task A_body_over_the_limit_gets_a_413_and_the_next_is_served()
    {
        using var collector = new AnalyticsCollector(0, OutFile);
        collector.Start();
        // One byte over the limit, the smallest body that must be refused for its size. Exchange
        // writes all of it before it reads, so the 413 must still be there to read afterwards.
        var huge = new byte[AnalyticsCollector.MostBytes + 1];

        var refused = await Exchange(collector.Port, Post(huge));
        var next = await Exchange(collector.Port, Post(GoodBatch));

        Assert.Equal(413, refused.Status);
        Assert.Equal(200, next.Status);
    }

    [Fact]
    public async Task Starting_while_clients_knock_is_sound_every_time()
    {
        using var reserved = new ReservedPort();
        var port = reserved.Number;
        using var stop = new CancellationTokenSource();
        var knocks = 0;
        // These clients connect, send and leave without reading an answer, over and over, so that
        // some of them meet the collector in the middle of its start or stop.
        var knocking = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = new TcpClient();
                try
                {
                    await client.ConnectAsync(IPAddress.Loopback, port);
                    await client.GetStream().WriteAsync(Post(GoodBatch));
                    Interlocked.Increment(ref knocks);
                }
                catch (Exception e) when (e is SocketException or IOException)
                {
                    // Not listening yet, or no longer.
                }
            }
        });
        var served = 0;
        // Each round disposes its collector before the next one binds the same port, so this also
        // needs the port to be free again at once.
        for (var start = 0; start < 30; start++)
        {
            using var collector = new AnalyticsCollector(port, OutFile);
            collector.Start();
            if ((await Exchange(port, Post(GoodBatch))).Status == 200) served++;
        }
        // The knocking task is awaited after the stop, so an exception it does not expect fails
        // the test rather than being lost.
        await stop.CancelAsync();
        await knocking;

        Assert.Equal(30, served);
        // Guards against an empty success: with no knock sent, the starts would have been tested
        // undisturbed.
        Assert.True(knocks > 0);
    }

    [Fact]
    public void A_second_collector_on_a_port_in_use_does_not_start()
    {
        // The second collector gets a file of its own, so the port is the only thing the two
        // compete for. Its constructor succeeds; the error comes from Start.
        using var first = new AnalyticsCollector(0, OutFile);
        first.Start();
        using var second = new AnalyticsCollector(first.Port, Path.Combine(_dir, "second.jsonl"));

        var error = Assert.Throws<SocketException>(second.Start);

        Assert.Equal(SocketError.AddressAlreadyInUse, error.SocketErrorCode);
    }

    /// <summary>
    /// Returns a second descriptor for the same open socket, or -1 on failure. The socket stays
    /// open in the system until both descriptors are closed.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    /// <summary>
    /// A program that this one starts holds a copy of each of its open sockets until the
    /// program has started. A collector stopped at that moment must still stop listening at
    /// once: else clients go on being taken in, to be reset later, and the port stays taken, so
    /// the collector cannot start again on it. The copy is made here as that start makes it.
    /// </summary>
    [LinuxFact]
    public async Task A_stopped_collector_lets_its_port_go_at_once_though_a_copy_of_its_socket_is_held()
    {
        using var reserved = new ReservedPort();
        var collector = new AnalyticsCollector(reserved.Number, OutFile);
        collector.Start();
        // Must be taken before Dispose, while the handle is still valid.
        var copy = dup((int)collector.ListeningSocket.SafeHandle.DangerousGetHandle());
        Assert.True(copy >= 0, "no copy of the listening socket");
        try
        {
            collector.Dispose();
            var refused = false;
            using (var client = new TcpClient())
            {
                try
                {
                    // A connection that succeeds leaves the flag false, and an error other than a
                    // refusal goes up and fails the test.
                    await client.ConnectAsync(IPAddress.Loopback, reserved.Number);
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused)
                {
                    refused = true;
                }
            }
            // Binds the same port while the copy is still open, which works only if the first
            // collector's socket has really stopped listening.
            using var again = new AnalyticsCollector(reserved.Number, OutFile);
            again.Start();
            var next = await Exchange(reserved.Number, Post(GoodBatch));

            Assert.True(refused, "a client was taken in by the stopped collector");
            Assert.Equal(200, next.Status);
        }
        finally
        {
            // The copy belongs to this test and no .NET object will close it, so it is closed even
            // when an assertion fails.
            close(copy);
        }
    }

    private sealed class Killed : Exception;

    [Fact]
    public void A_crash_in_the_middle_of_a_batchs_write_leaves_whole_lines_after_the_next_start()
    {
        var batch = Utf8("""{"client":"analytics1","events":[{"id":"a","n":1},{"id":"b","n":2},{"id":"c","n":3}]}""");
        var crashed = new AnalyticsCollector(0, OutFile);
        crashed.Take(Utf8("""{"client":"analytics1","events":[{"id":"first","n":0}]}"""));
        // The three events make lines of equal length, so half of the bytes is one and a half
        // lines: a is whole and b is torn.
        crashed.WriteLines = (file, bytes) =>
        {
            file.Write(bytes, 0, bytes.Length / 2);
            throw new Killed();
        };
        Assert.Throws<Killed>(() => crashed.Take(batch));
        // Read before the restart, to prove that the damage is there: "first" and a are whole, and
        // one line is torn.
        var tornRead = CollectedFile.Read(OutFile);

        // The constructor already removes the torn end of the file. Otherwise the next line would
        // be written onto the half of b and both would be lost.
        var restarted = new AnalyticsCollector(0, OutFile);
        var cut = restarted.CutAtStart;
        // The same batch again, as a sender without an answer would send it: a is known from the
        // file and not written twice, b and c are added.
        var again = restarted.Take(batch);
        var read = CollectedFile.Read(OutFile);

        Assert.Equal((2, 1), (tornRead.Events.Count, tornRead.Torn));
        Assert.True(cut > 0);
        Assert.Equal(200, again.Status);
        Assert.Equal((0, 0), (read.Torn, read.Damaged));
        Assert.Equal(["first", "a", "b", "c"], read.Events.Select(e => e.GetProperty("id").GetString()));
    }
}

/// <summary>A test of what only Linux does: there a listening socket that is shut down stops listening, wherever copies of it are held.</summary>
internal sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is set and shows this text as the reason; left null, the test
    /// runs.
    /// </summary>
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "only Linux stops a listening socket that is shut down; elsewhere a copy held keeps it listening";
    }
}
