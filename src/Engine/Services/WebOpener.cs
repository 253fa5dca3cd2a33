using System.Diagnostics;

namespace TwinFronts.Engine;

/// <summary>
/// Opens web addresses. Only absolute http and https addresses are accepted; they are handed to
/// the desktop opener as one argument, never through a shell. Headless runs only log them.
/// </summary>
public sealed class WebOpener
{
    /// <summary>Characters of a refused address shown in its warning.</summary>
    public const int MaxShownAddress = 200;

    private readonly Log _log;
    private readonly Action<string>? _launcher;
    private readonly List<string> _opened = new();

    public WebOpener(Log log, Action<string>? launcher)
    {
        _log = log;
        _launcher = launcher;
    }

    /// <summary>Addresses accepted so far, for tests and the run summary.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public static bool IsAllowed(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address))
            return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        uri = parsed;
        return true;
    }

    public bool Open(string? address)
    {
        if (!IsAllowed(address, out var uri))
        {
            // Escaped and cut, so an address from outside cannot forge further lines of the log.
            _log.Warning($"Refused to open {Printable.Quote(address, MaxShownAddress)}: only http and https addresses are opened");
            return false;
        }
        var text = uri!.AbsoluteUri;
        _opened.Add(text);
        if (_launcher == null)
        {
            _log.Info($"Open URL: {text}");
            return true;
        }
        _log.Info($"Opening URL: {text}");
        try
        {
            _launcher(text);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open \"{text}\": {Printable.Line(e.Message)}");
            return false;
        }
        return true;
    }

    /// <summary>The desktop opener: xdg-open (or open on macOS) with the address as its single argument.</summary>
    public static void DesktopLaunch(string address)
    {
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open",
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(address);
        using var _ = Process.Start(psi);
    }
}
