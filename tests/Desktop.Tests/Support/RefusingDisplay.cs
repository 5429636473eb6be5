using System.Collections.Concurrent;
using System.Net.Sockets;

namespace TorqueDash.Desktop.Tests.Support;

/// <summary>
/// A display of its own in front of the test display: each X connection is either passed through to the
/// real server or taken and closed at once, as a loaded server refuses one, by its number (1 = the first).
/// </summary>
internal sealed class RefusingDisplay : IDisposable
{
    private readonly Socket listener;
    private readonly string path;
    private readonly string serverPath;
    private readonly Func<int, bool> refuse;
    private readonly Thread accepting;
    private readonly ConcurrentBag<Socket> open = new();

    public RefusingDisplay(Func<int, bool> refuse)
    {
        this.refuse = refuse;
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("no display");
        serverPath = SocketOf(int.Parse(display.TrimStart(':').Split('.')[0]));
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        for (Number = 700 + Environment.ProcessId % 200; ; Number++)
        {
            path = SocketOf(Number);
            if (!File.Exists(path) && !File.Exists($"/tmp/.X{Number}-lock"))
            {
                listener.Bind(new UnixDomainSocketEndPoint(path));
                break;
            }
        }

        listener.Listen(16);
        accepting = new Thread(Accept) { IsBackground = true };
        accepting.Start();
    }

    /// <summary>The display number to put in DISPLAY.</summary>
    public int Number { get; }

    private static string SocketOf(int display) => $"/tmp/.X11-unix/X{display}";

    // blocking sockets on threads of their own, so a busy thread pool in the test host cannot stall the program's X traffic
    private void Accept()
    {
        for (int n = 1; ; n++)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            open.Add(client);
            if (refuse(n) || Connect() is not { } server)
            {
                // refused, or the real server would not take us either: the program sees a refusal, which it survives
                client.Close();
                continue;
            }

            Start(() => Pipe(client, server));
            Start(() => Pipe(server, client));
        }
    }

    private static void Start(ThreadStart work) => new Thread(work) { IsBackground = true }.Start();

    // a loaded server's queue of waiting connections fills up, and then a connection fails at once
    private Socket? Connect()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            open.Add(server);
            try
            {
                server.Connect(new UnixDomainSocketEndPoint(serverPath));
                return server;
            }
            catch (SocketException)
            {
                server.Dispose();
                Thread.Sleep(100);
            }
        }

        return null;
    }

    private static void Pipe(Socket from, Socket to)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int read;
            while ((read = from.Receive(buffer)) > 0)
            {
                to.Send(buffer, read, SocketFlags.None);
            }

            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // the program went away
        }
    }

    public void Dispose()
    {
        listener.Close();
        accepting.Join(5000);
        foreach (var socket in open)
        {
            socket.Dispose();
        }

        File.Delete(path);
    }
}
