using System.Runtime.InteropServices;

namespace Timberline.Desktop.Audio;

/// <summary>
/// The system's sound library (ALSA) prints every failed probe of a missing device to the terminal,
/// dozens of lines when a sound server is advertised but absent. Its messages are routed to a
/// handler that drops them; the game says "No audio device" in one line instead.
/// </summary>
internal static unsafe partial class QuietAudioLibraries
{
    private static bool done;

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(IntPtr handler);

    // The handler is variadic in C; the fixed arguments come first, so a handler that reads none is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Drop(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try { snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Drop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no ALSA: nothing to quieten
    }
}
