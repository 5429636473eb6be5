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
    private readonly Task accepting;
    private readonly CancellationTokenSource stop = new();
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
        accepting = Task.Run(Accept);
    }

    /// <summary>The display number to put in DISPLAY.</summary>
    public int Number { get; }

    private static string SocketOf(int display) => $"/tmp/.X11-unix/X{display}";

    private async Task Accept()
    {
        for (int n = 1; !stop.IsCancellationRequested; n++)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            if (refuse(n))
            {
                client.Close();
                continue;
            }

            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            open.Add(client);
            open.Add(server);
            await server.ConnectAsync(new UnixDomainSocketEndPoint(serverPath));
            _ = Pipe(client, server);
            _ = Pipe(server, client);
        }
    }

    private static async Task Pipe(Socket from, Socket to)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int read;
            while ((read = await from.ReceiveAsync(buffer)) > 0)
            {
                await to.SendAsync(buffer.AsMemory(0, read));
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
        stop.Cancel();
        listener.Close();
        accepting.Wait(5000);
        foreach (var socket in open)
        {
            socket.Dispose();
        }

        stop.Dispose();
        File.Delete(path);
    }
}
