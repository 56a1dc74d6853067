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
    [LibraryImport(Gl)] private static partial int glXMakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);
    [LibraryImport(Gl)] private static partial IntPtr glGetString(int name);

    private const int GlVersionString = 0x1F02, GlslVersionString = 0x8B8C;

    /// <summary>The shading language the game's shaders are written in.</summary>
    public const string NeededGlsl = "3.30";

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
            string? problem = ShadingLanguageProblem(display, context);
            glXDestroyContext(display, context);
            return problem;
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

    /// <summary>
    /// A 3.3 context may still offer an older shading language (a driver told to claim 3.3): asked with
    /// the context current and no window (allowed for 3.0+ contexts); null when fine or not askable.
    /// </summary>
    private static string? ShadingLanguageProblem(IntPtr display, IntPtr context)
    {
        if (glXMakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, context) == 0) return null;
        try
        {
            string gl = Marshal.PtrToStringUTF8(glGetString(GlVersionString)) ?? "";
            string glsl = Marshal.PtrToStringUTF8(glGetString(GlslVersionString)) ?? "";
            return GlslTooOld(glsl) ? TooOldMessage(gl, glsl) : null;
        }
        finally
        {
            glXMakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }
    }

    /// <summary>The one line for a driver whose shading language is older than the game's shaders.</summary>
    public static string TooOldMessage(string gl, string glsl) =>
        $"this graphics driver offers OpenGL {Timberline.Core.Diagnostics.SafeText.OneLine(gl, 60)} with GLSL {Timberline.Core.Diagnostics.SafeText.OneLine(glsl, 40)}; "
        + $"the game needs OpenGL 3.3 with GLSL {NeededGlsl} or newer; update the graphics driver or run with --headless";

    /// <summary>True for a version text such as "1.20" or "1.30 NVIDIA" below 3.30; false when it cannot be read.</summary>
    public static bool GlslTooOld(string glsl)
    {
        var m = System.Text.RegularExpressions.Regex.Match(glsl, @"^\s*(\d+)\.(\d+)");
        if (!m.Success) return false;
        int major = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int minor = int.Parse(m.Groups[2].Value.PadRight(2, '0')[..2], System.Globalization.CultureInfo.InvariantCulture);
        return major < 3 || (major == 3 && minor < 30);
    }
}
