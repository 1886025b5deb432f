using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Tugtown.Tests;

/// <summary>
/// A display that hangs up on its first few connections, as a busy virtual display does now and then, and then
/// serves the test's own display behind it: an X display number of its own, whose connections it passes on to the
/// real one (with the real one's cookie, in an authority file of its own). Needs a display (DISPLAY) and xauth.
/// </summary>
internal sealed partial class HangingUpDisplay : IDisposable
{
    private readonly Socket _listener;
    private readonly string _realSocket;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Socket> _open = new();
    private int _toRefuse;

    public HangingUpDisplay(int hangUps)
    {
        _toRefuse = hangUps;
        var real = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("no DISPLAY");
        var number = DisplayNumber().Match(real);
        if (!number.Success)
        {
            throw new InvalidOperationException($"DISPLAY {real} is not a local display");
        }
        _realSocket = $"/tmp/.X11-unix/X{number.Groups[1].Value}";
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // a free display number of our own, in the abstract names where X clients look first
        for (Number = 4100 + (Environment.ProcessId % 500); ; Number++)
        {
            try
            {
                _listener.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{Number}"));
                break;
            }
            catch (SocketException) when (Number < 4900 + (Environment.ProcessId % 500))
            {
            }
        }
        _listener.Listen(64);
        Display = $":{Number}";
        Authority = Path.Combine(Path.GetTempPath(), $"tugtown-tests-xauth-{Environment.ProcessId}-{Number}");
        CopyCookie(real, Authority, Display);
        _ = Task.Run(Serve);
    }

    /// <summary>The display's number.</summary>
    public int Number { get; }

    /// <summary>The value of DISPLAY that reaches it.</summary>
    public string Display { get; }

    /// <summary>The authority file (XAUTHORITY) that holds its cookie.</summary>
    public string Authority { get; }

    /// <summary>Connections hung up so far.</summary>
    public int HungUp { get; private set; }

    /// <summary>The environment of a program that should use this display.</summary>
    public Dictionary<string, string?> Variables => new() { ["DISPLAY"] = Display, ["XAUTHORITY"] = Authority, ["WAYLAND_DISPLAY"] = null };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        lock (_open)
        {
            foreach (var s in _open)
            {
                s.Dispose();
            }
        }
        // a pump still on its way out finds the source disposed, which it takes as the end
        _stop.Dispose();
        File.Delete(Authority);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            if (Interlocked.Decrement(ref _toRefuse) >= 0)
            {
                HungUp++;
                client.Dispose();
                continue;
            }
            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await server.ConnectAsync(new UnixDomainSocketEndPoint(_realSocket));
            lock (_open)
            {
                _open.Add(client);
                _open.Add(server);
            }
            // the pumps run until the display is disposed: closing these sockets is what ends them
#pragma warning disable CA2025
            _ = Pump(client, server);
            _ = Pump(server, client);
#pragma warning restore CA2025
        }
    }

    private async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var n = await from.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (n == 0)
                {
                    break;
                }
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
        try
        {
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
        }
    }

    // the real display's cookie, filed under this display's number
    private static void CopyCookie(string real, string file, string display)
    {
        var list = ChildProcess.Run(ChildProcess.Prepare(["xauth", "list", real]), TimeSpan.FromSeconds(30)).Expect(0).Out;
        File.WriteAllText(file, "");
        // a display that lets local programs in without a cookie needs none here either
        if (list.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            ChildProcess.Run(ChildProcess.Prepare(["xauth", "-f", file, "add", display, parts[1], parts[2]]), TimeSpan.FromSeconds(30)).Expect(0);
        }
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex DisplayNumber();
}
