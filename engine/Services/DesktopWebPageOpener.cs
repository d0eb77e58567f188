using System.ComponentModel;
using System.Diagnostics;
using Kerbside.Engine.Diagnostics;

namespace Kerbside.Engine.Services;

/// <summary>
/// Opens web pages through the desktop's URL opener (xdg-open). The address goes to it as one argument, never through
/// a shell, and only absolute http or https addresses are passed on. Without the opener one log line says so.
/// </summary>
public sealed class DesktopWebPageOpener(Log log, string opener = DesktopWebPageOpener.DefaultOpener) : IWebPageOpener
{
    public const string DefaultOpener = "xdg-open";

    private bool _missingLogged;

    public string Opener { get; } = opener;

    public bool Open(string address)
    {
        if (!IsWebAddress(address))
        {
            log.Write($"web page: refused to open '{address}': not an http or https address");
            return false;
        }
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Win32Exception e)
        {
            if (!_missingLogged) log.Write($"web page: cannot open {address}: {Opener} is not available ({e.Message}); install xdg-utils to open pages");
            _missingLogged = true;
            return false;
        }
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
