using System.Runtime.InteropServices;

namespace Kindtown.Desktop;

/// <summary>
/// Keeps the C heap of the process small on Linux: the software renderer, the rasteriser threads and the picture
/// library allocate from it, and glibc's defaults (one arena per thread, memory kept after it is freed) would hold
/// on to tens of megabytes a scene has long given back.
/// </summary>
internal static class CHeap
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_ARENA_MAX = -8;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Call first thing, before the window and the worker threads exist.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(M_ARENA_MAX, 1);
            MallOpt(M_TRIM_THRESHOLD, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands freed C heap memory back to the system (after a scene change).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
