using System.Reflection;
using System.Runtime.CompilerServices;

namespace Timberline.Desktop.Hosting;

/// <summary>
/// Compiles the game's own code on a background thread while the first level loads, so the first
/// shot, scope, bullet camera and result screen of a hunt find their code ready. A build compiled
/// ahead of time (ReadyToRun) only has its code bound here; other builds are compiled here for real.
/// Code shared between many types (generic methods) is left to the first call.
/// </summary>
internal static class CodeWarmup
{
    private static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
    }

    private static void Run()
    {
        // Only ever a head start: whatever goes wrong here, the code is compiled on first call as usual.
        Render.GpuCache.LowerThreadPriority();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { PrepareAll(); Timberline.Core.Diagnostics.Log.Line($"Code warm-up done in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms."); }
        catch (Exception e) { Timberline.Core.Diagnostics.Log.Line($"Code warm-up stopped early: {e.GetType().Name}"); }
    }

    private static void PrepareAll()
    {
        // The hunt's code first, then what it stands on.
        foreach (var assembly in new[] { typeof(Timberline.Game.GameSetup).Assembly, typeof(Timberline.Core.Scenes.Scene).Assembly, typeof(CodeWarmup).Assembly })
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
                }
            }
        }
    }
}
