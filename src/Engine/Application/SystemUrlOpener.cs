using System.Diagnostics;

namespace Engine.Application;

/// <summary>Opens an address with the desktop's opener, started without a shell and with the address as one argument.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "https" && u.Scheme != "http"))
        {
            Log.Error($"not opening {url}: only http(s) addresses are opened");
            return;
        }
        string exe = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
            psi.ArgumentList.Add(u.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"cannot open {url}: {e.Message}"); }
    }
}
