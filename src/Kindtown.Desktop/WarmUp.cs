using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kindtown.Desktop;

/// <summary>Work done ahead on spare processors at start-up, so that the first frames do not wait for it.</summary>
internal static class WarmUp
{
    /// <summary>Compiles every method of the assemblies (generic ones aside) on a background thread of low priority:
    /// the first scene otherwise compiles its code as it first runs it, in its frames.</summary>
    public static void Code(params Assembly?[] assemblies)
    {
        var thread = new Thread(() =>
        {
            const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var assembly in assemblies)
            {
                if (assembly == null) continue;
                Type[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var type in types)
                {
                    if (type.ContainsGenericParameters) continue;
                    foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                    {
                        if (method.IsAbstract || method.ContainsGenericParameters) continue;
                        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                        catch (Exception) { /* a method that cannot be compiled ahead is compiled when it runs */ }
                    }
                }
            }
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
    }

    /// <summary>Reads every picture of the art folder into the picture cache (<see cref="SvgRaster.CacheFolder"/>) on
    /// two background threads of low priority, those already there passed over: on a first launch the title would
    /// otherwise parse its pictures on its first frame.</summary>
    public static void PictureCache(string artFolder)
    {
        if (SvgRaster.CacheFolder == null || !Directory.Exists(artFolder)) return;
        var thread = new Thread(() =>
        {
            string[] files;
            try { files = Directory.GetFiles(artFolder, "*.svg", SearchOption.AllDirectories); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            // The title's and the interface's pictures first: they are the first to be shown.
            var ordered = files.OrderBy(f => f.Contains("/title/", StringComparison.Ordinal) ? 0 : f.Contains("/ui/", StringComparison.Ordinal) ? 1 : 2).ToArray();
            Parallel.ForEach(ordered, new ParallelOptions { MaxDegreeOfParallelism = 2 }, file =>
            {
                Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
                try { SvgRaster.Cache(file); }
                catch (Exception) { /* a picture that cannot be read says so when it is drawn */ }
            });
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "picture warm-up" };
        thread.Start();
    }
}
