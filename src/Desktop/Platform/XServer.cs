using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// Whether the X server where DISPLAY points lets us in, asked on a connection of our own that is held
/// open until the window has its own: an X server with no clients left resets itself, and a window
/// library that connects during that reset fails (Raylib then crashes). Through XCB, which does the
/// whole greeting including the authorization; where XCB is missing, its socket is tried instead.
/// </summary>
internal sealed class XServer : IDisposable
{
    private const int FirstPort = 6000;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private nint xcb;
    private Socket? socket;

    private XServer(nint xcb, Socket? socket)
    {
        this.xcb = xcb;
        this.socket = socket;
    }

    /// <summary>A held connection, or null with the reason the server cannot be reached.</summary>
    public static XServer? Connect(string display, out string? problem)
    {
        problem = null;
        try
        {
            int screen;
            nint connection;
            unsafe { connection = XcbConnect(display, &screen); }
            if (connection != 0 && XcbConnectionHasError(connection) == 0) return new XServer(connection, null);
            if (connection != 0) XcbDisconnect(connection);
            var reachable = Socket(display);
            problem = reachable == null ? "no X server answers" : "the X server does not let this user in (its authorization, see XAUTHORITY)";
            reachable?.Dispose();
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            var reachable = Socket(display);
            if (reachable == null) problem = "no X server answers";
            return reachable == null ? null : new XServer(0, reachable);
        }
    }

    /// <summary>DISPLAY is "[host]:number[.screen]"; a local display listens on /tmp/.X11-unix/Xnumber (or its abstract twin).</summary>
    private static Socket? Socket(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 59535) return null;

        if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
        {
            string path = host.StartsWith('/') ? host : $"/tmp/.X11-unix/X{number}";
            return Connects(new UnixDomainSocketEndPoint(path)) ?? Connects(new UnixDomainSocketEndPoint("\0" + path));
        }
        var client = new System.Net.Sockets.Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (client.ConnectAsync(host.Trim('[', ']'), FirstPort + number).Wait(Patience) && client.Connected) return client;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
        }
        client.Dispose();
        return null;
    }

    private static Socket? Connects(UnixDomainSocketEndPoint endPoint)
    {
        var unix = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            unix.Connect(endPoint);
            return unix;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            unix.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        if (xcb != 0) XcbDisconnect(xcb);
        xcb = 0;
        socket?.Dispose();
        socket = null;
    }

    [DllImport("libxcb.so.1", EntryPoint = "xcb_connect")]
    private static extern unsafe nint XcbConnect([MarshalAs(UnmanagedType.LPUTF8Str)] string display, int* screen);

    [DllImport("libxcb.so.1", EntryPoint = "xcb_connection_has_error")]
    private static extern int XcbConnectionHasError(nint connection);

    [DllImport("libxcb.so.1", EntryPoint = "xcb_disconnect")]
    private static extern void XcbDisconnect(nint connection);
}
