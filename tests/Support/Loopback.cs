using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>The loopback interface as the test servers and the unreachable addresses use it.</summary>
public static class Loopback
{
    /// <summary>A port nothing listens on now (the system's pick, let go at once).</summary>
    public static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
