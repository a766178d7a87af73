using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kindtown.Desktop;

/// <summary>Hands a web address (already checked to be http or https) to the system, or only writes it down.</summary>
internal interface IUrlOpener
{
    void Open(string url);
}

/// <summary>The system's opener, given the address as one argument; no shell ever reads it.</summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        ProcessStartInfo psi;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            psi = new ProcessStartInfo("explorer.exe");
        else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            psi = new ProcessStartInfo("open");
        else
            psi = new ProcessStartInfo("xdg-open");
        psi.UseShellExecute = false;
        psi.ArgumentList.Add(url);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} did not start");
    }
}

/// <summary>Appends each address to a file, one a line, and opens nothing (for end-to-end tests).</summary>
internal sealed class RecordingUrlOpener(string file) : IUrlOpener
{
    public void Open(string url)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.AppendAllText(file, url + "\n");
    }
}
