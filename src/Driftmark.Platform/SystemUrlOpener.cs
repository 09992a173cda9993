using System.ComponentModel;
using System.Diagnostics;
using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>
/// Opens web addresses with the system's opener (xdg-open, open, or explorer), the address passed as its one
/// argument and no shell in between, so nothing in it is ever read as a command. Only absolute http and https
/// addresses are opened; each attempt is written to "urls.log" in the data folder.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>The address is one the game may hand to a browser.</summary>
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? u)) return false;
        if (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>The program that opens addresses on this system.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string url)
    {
        if (!IsOpenable(url, out Uri? uri))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened");
            DesktopFiles.AppendLine("urls.log", "refused " + url);
            return false;
        }
        var start = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false };
        start.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            using Process? p = Process.Start(start);
            DesktopFiles.AppendLine("urls.log", "opened " + uri.AbsoluteUri);
            Log.Info($"Opened {uri.AbsoluteUri} in the browser");
            return p != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {OpenerProgram} did not start ({ex.Message})");
            DesktopFiles.AppendLine("urls.log", "not opened " + uri.AbsoluteUri);
            return false;
        }
    }
}
