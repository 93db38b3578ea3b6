using System.Globalization;
using System.Net.Sockets;

namespace JellyRain.Desktop.Platform;

/// <summary>Whether an X server listens where DISPLAY points: its local socket, or its TCP port for a remote host.</summary>
internal static class XServer
{
    private const int FirstPort = 6000;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>DISPLAY is "[host]:number[.screen]"; a local display listens on /tmp/.X11-unix/Xnumber (or its abstract twin).</summary>
    public static bool Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 59535) return false;

        if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
        {
            string path = host.StartsWith('/') ? host : $"/tmp/.X11-unix/X{number}";
            return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path));
        }
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host.Trim('[', ']'), FirstPort + number).Wait(Patience) && client.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            return false;
        }
    }
}
