using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>An Xvfb of a test's own, started with the arguments the test needs; null where Xvfb cannot run.</summary>
internal sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;

    private PrivateXServer(Process server, int number)
    {
        _server = server;
        Number = number;
    }

    public int Number { get; }

    public string Name => ":" + Number.ToString(CultureInfo.InvariantCulture);

    public Process Process => _server;

    public static PrivateXServer? TryStart(string extraArguments = "")
    {
        if (!OperatingSystem.IsLinux())
            return null;
        Process server;
        try
        {
            // -displayfd makes the server pick a free display and write its number once it is ready.
            server = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 1280x720x24 -nolisten tcp {extraArguments}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
            return null;
        }
        return new PrivateXServer(server, number);
    }

    public void Dispose()
    {
        try
        {
            // A server stopped by a test is let go on again first, so it can take its kill.
            Signal("CONT");
            if (!_server.HasExited)
                _server.Kill();
            _server.WaitForExit();
        }
        finally
        {
            _server.Dispose();
        }
    }

    /// <summary>Sends the server a signal by name (STOP, CONT).</summary>
    public void Signal(string name)
    {
        if (_server.HasExited)
            return;
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-{name} {_server.Id.ToString(CultureInfo.InvariantCulture)}") { RedirectStandardError = true })!;
        kill.WaitForExit();
    }
}

/// <summary>
/// A display that lets its first client through to a real server and refuses every later one,
/// as a display does that goes away just after a client's check of it.
/// </summary>
internal sealed class OneConnectionDisplay : IDisposable
{
    private readonly Socket _listener;
    private readonly string _path;
    private readonly List<Socket> _open = new();
    private readonly Thread _accepting;

    public OneConnectionDisplay(PrivateXServer target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int number = target.Number + 1000;
        while (File.Exists($"/tmp/.X11-unix/X{number}"))
            number++;
        Number = number;
        _path = $"/tmp/.X11-unix/X{number}";
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _listener.Bind(new UnixDomainSocketEndPoint(_path));
        _listener.Listen(8);
        var server = $"/tmp/.X11-unix/X{target.Number}";
        _accepting = new Thread(() => Accept(server)) { IsBackground = true };
        _accepting.Start();
    }

    public int Number { get; }

    public string Name => ":" + Number.ToString(CultureInfo.InvariantCulture);

    private void Accept(string server)
    {
        int count = 0;
        try
        {
            while (true)
            {
                var client = _listener.Accept();
                lock (_open)
                    _open.Add(client);
                if (++count > 1)
                {
                    client.Close();
                    continue;
                }
                var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                upstream.Connect(new UnixDomainSocketEndPoint(server));
                lock (_open)
                    _open.Add(upstream);
                Pump(client, upstream);
                Pump(upstream, client);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The listener was closed: the test is over.
        }
    }

    private static void Pump(Socket from, Socket to)
    {
        new Thread(() =>
        {
            var buffer = new byte[65536];
            try
            {
                int n;
                while ((n = from.Receive(buffer)) > 0)
                    to.Send(buffer, 0, n, SocketFlags.None);
                to.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        })
        { IsBackground = true }.Start();
    }

    public void Dispose()
    {
        _listener.Dispose();
        lock (_open)
        {
            foreach (var s in _open)
                s.Dispose();
        }
        File.Delete(_path);
    }
}
