using System.Net;
using System.Net.Sockets;

namespace Nosh.Tests.Services;

/// <summary>
/// A loopback port held for one test that starts a collector on it more than once: a socket
/// bound to it that never listens. While it is held no other listener (of this test run or of
/// another) and no connection's own end is given the port, so a collector stopped on it can
/// start on it again; connecting to it while no collector listens is refused, as with a
/// collector that is down. A collector binds it too, as neither listens before it.
/// </summary>
internal sealed class ReservedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ReservedPort()
    {
        // Bound as .NET binds a TCP socket on Linux and macOS: with address reuse, which lets
        // a listener bind the port beside it (never a second listener).
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Number = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Number { get; }

    public void Dispose() => _socket.Dispose();
}
