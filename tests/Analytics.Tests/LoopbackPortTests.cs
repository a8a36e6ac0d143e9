/*
 * Checks that a LoopbackPort keeps its port number reserved while refusing connections, and that a
 * TestServer built on it then answers at that same port.
 */
using System.Net;
using System.Net.Sockets;

namespace Zorblax.Analytics.Tests;

/// <summary>The held port the tests use for a server that is down and, later, up.</summary>
public class LoopbackPortTests
{
    [Fact]
    public async Task A_held_port_refuses_connections_and_no_other_listener_can_take_it_until_the_test_serves_on_it()
    {
        using var held = new LoopbackPort();

        using (var client = new TcpClient())
            Assert.Equal(SocketError.ConnectionRefused, Assert.Throws<SocketException>(() => client.Connect(IPAddress.Loopback, held.Port)).SocketErrorCode);
        var other = new TcpListener(IPAddress.Loopback, held.Port);
        // If a second listener could start here, another process could take the port between a
        // test's down and up phases.
        Assert.Equal(SocketError.AddressAlreadyInUse, Assert.Throws<SocketException>(other.Start).SocketErrorCode);

        using var server = new TestServer(held);
        using var http = new HttpClient();
        var answer = await http.PostAsync(server.Url + "/level-log?x=1", new StringContent("{\"a\":1}"));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The query string was sent but is not part of Path, and Single also fails on a second
        // request.
        Assert.Equal(("/level-log", "{\"a\":1}"), server.Received.Select(r => (r.Path, r.Body)).Single());
    }
}
