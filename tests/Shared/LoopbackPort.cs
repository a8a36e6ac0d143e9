using System.Net;
using System.Net.Sockets;

namespace Zorblax.Tests.Shared;

/// <summary>
/// A loopback port that stays the test's own until disposed: the socket that took it keeps it, so no
/// other test, server or process can be handed the same port in between (a port looked up and let go
/// again can be). Until <see cref="Listen"/> it is bound but not listening: every connection to it is
/// refused, which makes it the address of a server that is down.
/// </summary>
public sealed class LoopbackPort : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public LoopbackPort()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The runtime binds with address reuse on, which lets a second socket bind a port that is not
        // listening yet; off, the port is ours alone.
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, false);
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}";

    /// <summary>Starts listening on the held port and hands the socket to the server that accepts on it.</summary>
    public Socket Listen()
    {
        socket.Listen();
        return socket;
    }

    public void Dispose() => socket.Dispose();
}
