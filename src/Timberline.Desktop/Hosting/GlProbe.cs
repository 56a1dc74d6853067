using System.Runtime.InteropServices;

namespace Timberline.Desktop.Hosting;

/// <summary>
/// Asks the X server for an OpenGL 3.3 core context before the window is opened, the way the window
/// library will: raylib crashes when that fails, so the failure must be found first and reported in one line.
/// </summary>
internal static unsafe partial class GlProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11)] private static partial IntPtr XSetErrorHandler(IntPtr handler);
    [LibraryImport(Gl)] private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);
    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr glXGetProcAddressARB(string name);
    [LibraryImport(Gl)] private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    private static int xErrors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        // Xlib's own handler ends the process on the first error; count it instead.
        xErrors++;
        return 0;
    }

    /// <summary>Null when a 3.3 core context can be made (or the question cannot be asked here); otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display == IntPtr.Zero) return $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened; run it on a desktop, under xvfb-run, or with --headless";
        IntPtr previous = IntPtr.Zero;
        try
        {
            previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
            int* fbAttributes = stackalloc int[] { 0x8011, 1, 0x8010, 1, 5, 1, 0 }; // RGBA, window, double buffered
            IntPtr configs = glXChooseFBConfig(display, XDefaultScreen(display), fbAttributes, out int count);
            if (configs == IntPtr.Zero || count == 0) return "the display offers no OpenGL frame buffer the game can draw into; try --headless";
            IntPtr config = *(IntPtr*)configs;
            XFree(configs);
            var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null) return "the graphics driver cannot make an OpenGL 3.3 context; try --headless";
            int* ctxAttributes = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 }; // 3.3 core
            xErrors = 0;
            IntPtr context = create(display, config, IntPtr.Zero, 1, ctxAttributes);
            XSync(display, 0);
            if (context == IntPtr.Zero || xErrors > 0)
                return "this graphics driver does not offer OpenGL 3.3, which the game needs; try --headless";
            glXDestroyContext(display, context);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e is DllNotFoundException ? "no OpenGL library (libGL.so.1) is installed; install the system's OpenGL drivers or run with --headless" : null;
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
            XCloseDisplay(display);
        }
    }
}
