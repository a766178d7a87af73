using System.Runtime.InteropServices;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Platform;

/// <summary>Measures text in the host's font.</summary>
public interface ITextMeasurer
{
    float Width(string text, float sizePx, FontStyle style);
}

/// <summary>A measure for hosts without fonts: half an em per character.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Width(string text, float sizePx, FontStyle style) => text.Length * sizePx * (style == FontStyle.Bold ? 0.55f : 0.5f);
}

/// <summary>A screen mode: size in pixels and the refresh rate as a fraction.</summary>
public readonly record struct Resolution(int width, int height, int refreshRateNumerator, int refreshRateDenominator = 1)
{
    public double refreshRate => refreshRateDenominator == 0 ? 0 : refreshRateNumerator / (double)refreshRateDenominator;
}

/// <summary>What the engine needs from the program that runs it (a window, or a headless test host).</summary>
public interface IHostServices
{
    /// <summary>Opens a web address that the engine has already checked (http or https only).</summary>
    void OpenUrl(string url);
    bool IsFullScreen { get; }
    void SetFullScreen(bool fullScreen);
    IReadOnlyList<Resolution> SupportedResolutions { get; }
    Resolution CurrentResolution { get; }
    void SetResolution(int width, int height, bool fullScreen, double refreshRate);
    ITextMeasurer TextMeasurer { get; }
}

public enum BusyIndicatorStyle { Small, Large }

/// <summary>Application services: quitting, outside links, the busy indicator and the never-sleep setting.</summary>
public sealed class Application
{
    private readonly GameEngine _engine;

    internal Application(GameEngine engine) => _engine = engine;

    /// <summary>Screen sleep time-out; <see cref="NeverSleep"/> keeps the screen on.</summary>
    public const int NeverSleep = -1;
    public int sleepTimeout { get; set; } = -2;

    public bool QuitRequested { get; private set; }
    public bool isFocused { get; internal set; } = true;
    public bool isMobilePlatform => false;

    public bool busyIndicatorSpinning { get; private set; }
    public BusyIndicatorStyle busyIndicatorStyle { get; private set; }

    /// <summary>Quits at the end of the frame.</summary>
    public void Quit() => QuitRequested = true;

    public void StartBusyIndicator(BusyIndicatorStyle style = BusyIndicatorStyle.Small)
    {
        busyIndicatorStyle = style;
        busyIndicatorSpinning = true;
    }

    public void StopBusyIndicator() => busyIndicatorSpinning = false;

    /// <summary>
    /// Hands a web address to the system's browser. Only absolute http and https addresses are opened; any
    /// other is refused and logged. Returns whether the address was handed over.
    /// </summary>
    public bool OpenURL(string url)
    {
        if (!IsSafeWebAddress(url, out var uri))
        {
            _engine.Log.Error($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            _engine.Host.OpenUrl(uri!.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            _engine.Log.Error($"could not open '{uri!.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    public static bool IsSafeWebAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}

/// <summary>The window and its modes.</summary>
public sealed class Screen
{
    private readonly GameEngine _engine;
    internal Screen(GameEngine engine) => _engine = engine;

    public int width { get; internal set; } = 1280;
    public int height { get; internal set; } = 720;

    public bool fullScreen
    {
        get => _engine.Host.IsFullScreen;
        set => _engine.Host.SetFullScreen(value);
    }

    public IReadOnlyList<Resolution> resolutions => _engine.Host.SupportedResolutions;
    public Resolution currentResolution => _engine.Host.CurrentResolution;

    public void SetResolution(int w, int h, bool full, double refreshRate) => _engine.Host.SetResolution(w, h, full, refreshRate);

    /// <summary>The graphics quality levels, lowest first; the host reads <see cref="qualityLevel"/> when it rasterises art.</summary>
    public string[] qualityNames { get; } = ["Low", "Medium", "High"];
    public int qualityLevel { get; set; } = 2;
}

/// <summary>The debug log: messages and errors, with the frame they happened in.</summary>
public sealed class DebugLog
{
    private readonly List<string> _lines = new();
    private readonly object _lock = new();

    public event Action<string>? Written;

    public IReadOnlyList<string> Lines { get { lock (_lock) return _lines.ToArray(); } }
    public int ErrorCount { get; private set; }

    public void Log(string message) => Write(message);

    public void Error(string message)
    {
        ErrorCount++;
        Write("error: " + message);
    }

    public void Exception(GameObject? where, Exception e)
    {
        ErrorCount++;
        Write($"error: exception in {where?.path ?? "(engine)"}: {e}");
    }

    private void Write(string line)
    {
        lock (_lock)
        {
            _lines.Add(line);
            if (_lines.Count > 2000) _lines.RemoveRange(0, 1000);
        }
        Written?.Invoke(line);
    }
}

/// <summary>Where the game keeps the saved state and the analytics log.</summary>
public static class DataFolder
{
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows) || RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kindtown");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "kindtown");
    }
}
