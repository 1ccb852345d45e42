using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Nosh.App.Collector;

/// <summary>
/// One HTTP/1.1 request and its answer on a connection of the collector, then the
/// connection closes. The request has a head of at most <see cref="MostHeadBytes"/> and a
/// body of the length its Content-Length gives; a request that is not that gets a 400
/// with a one-line reason, and a body over the limit a 413.
/// </summary>
internal sealed class HttpExchange
{
    /// <summary>How long one request may take, from the connection to its last byte.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public const int MostHeadBytes = 16 << 10;

    private static readonly byte[] EndOfHead = "\r\n\r\n"u8.ToArray();
    private readonly NetworkStream _stream;
    private readonly int _mostBody;

    public HttpExchange(NetworkStream stream, int mostBody)
    {
        _stream = stream;
        _mostBody = mostBody;
    }

    /// <summary>How long the connection is kept open after the answer for what the client still sends.</summary>
    public static readonly TimeSpan Lingering = TimeSpan.FromSeconds(2);

    /// <param name="answer">Given the method and the body; returns the status and the JSON answer.</param>
    public async Task Serve(Func<string, byte[], (int Status, string Answer)> answer, CancellationToken cancel)
    {
        await Answer(answer, cancel).ConfigureAwait(false);
        // The answer is sent and the sending side shut. What the client still sends (a body
        // refused unread, its end) is read and dropped before the connection closes: closing
        // with bytes unread would reset it, and a reset can throw the answer away before the
        // client reads it.
        await Linger(2L * _mostBody, cancel).ConfigureAwait(false);
    }

    private async Task Answer(Func<string, byte[], (int Status, string Answer)> answer, CancellationToken cancel)
    {
        var buffer = new byte[MostHeadBytes];
        var filled = 0;
        int headEnd;
        while ((headEnd = buffer.AsSpan(0, filled).IndexOf(EndOfHead)) < 0)
        {
            if (filled == buffer.Length)
            {
                await Reply(400, Error($"the request's head is longer than {MostHeadBytes} bytes"), cancel).ConfigureAwait(false);
                return;
            }
            var read = await _stream.ReadAsync(buffer.AsMemory(filled), cancel).ConfigureAwait(false);
            if (read == 0)
            {
                if (filled > 0) await Reply(400, Error("the request ended before its head did"), cancel).ConfigureAwait(false);
                return;
            }
            filled += read;
        }

        var (method, length, expectContinue, problem) = ReadHead(Encoding.Latin1.GetString(buffer, 0, headEnd));
        if (problem != null)
        {
            await Reply(400, Error(problem), cancel).ConfigureAwait(false);
            return;
        }
        if (length > _mostBody)
        {
            await Reply(413, Error($"a batch is at most {_mostBody} bytes"), cancel).ConfigureAwait(false);
            return;
        }
        if (expectContinue) await _stream.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), cancel).ConfigureAwait(false);

        var body = new byte[length];
        var already = Math.Min(length, filled - headEnd - EndOfHead.Length);
        buffer.AsSpan(headEnd + EndOfHead.Length, (int)already).CopyTo(body);
        var got = (int)already;
        while (got < length)
        {
            var read = await _stream.ReadAsync(body.AsMemory(got), cancel).ConfigureAwait(false);
            if (read == 0)
            {
                await Reply(400, Error($"the body ended after {got} of its {length} bytes"), cancel).ConfigureAwait(false);
                return;
            }
            got += read;
        }
        var (status, json) = answer(method, body);
        await Reply(status, json, cancel).ConfigureAwait(false);
    }

    /// <summary>The method and the body's length from the request's head, or what is wrong with it.</summary>
    internal static (string Method, long Length, bool ExpectContinue, string? Problem) ReadHead(string head)
    {
        var lines = head.Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[0].All(char.IsAsciiLetterUpper) || parts[1].Length == 0
            || parts[2] is not ("HTTP/1.1" or "HTTP/1.0"))
            return ("", 0, false, "the request line is not METHOD PATH HTTP/1.1");
        long? length = null;
        var expectContinue = false;
        for (var i = 1; i < lines.Length; i++)
        {
            var colon = lines[i].IndexOf(':');
            if (colon <= 0 || lines[i][..colon].Any(c => c <= ' ' || c >= 127))
                return ("", 0, false, $"header line {i} is not NAME: VALUE");
            var name = lines[i][..colon];
            var value = lines[i][(colon + 1)..].Trim(' ', '\t');
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || (length != null && length != n))
                    return ("", 0, false, "Content-Length is not one whole number");
                length = n;
            }
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
                return ("", 0, false, "a batch is sent with a Content-Length, not in chunks");
            else if (name.Equals("Expect", StringComparison.OrdinalIgnoreCase))
                expectContinue = value.Equals("100-continue", StringComparison.OrdinalIgnoreCase);
        }
        if (parts[0] == "POST" && length == null) return ("", 0, false, "a batch needs a Content-Length");
        return (parts[0], length ?? 0, expectContinue, null);
    }

    private async Task Reply(int status, string json, CancellationToken cancel)
    {
        var body = Encoding.UTF8.GetBytes(json);
        var head = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await _stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel).ConfigureAwait(false);
        await _stream.WriteAsync(body, cancel).ConfigureAwait(false);
        _stream.Socket.Shutdown(SocketShutdown.Send);
    }

    /// <summary>
    /// Reads and drops what the client still sends, up to its end, at most <paramref name="most"/>
    /// bytes and for at most <see cref="Lingering"/>; a client that sends more or longer is let go.
    /// </summary>
    private async Task Linger(long most, CancellationToken cancel)
    {
        using var linger = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        linger.CancelAfter(Lingering);
        var sink = new byte[64 << 10];
        try
        {
            while (most > 0)
            {
                var read = await _stream.ReadAsync(sink.AsMemory(0, (int)Math.Min(sink.Length, most)), linger.Token).ConfigureAwait(false);
                if (read == 0) return;
                most -= read;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
            // The client reset the connection or lingered too long: it has its answer either way.
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        405 => "Method Not Allowed",
        413 => "Content Too Large",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    private static string Error(string why) => "{\"error\":\"" + why.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"}";
}
