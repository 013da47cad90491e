using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// Asks the X server named by DISPLAY whether the game window can be opened there, the way the
/// window's own library will ask: a connection, GLX 1.3, a double-buffered RGBA configuration
/// and an OpenGL 3.3 core context, made and thrown away at once. Raylib does not survive any of
/// these failing (it goes on into a missing context and the process dies), so the program asks
/// first. X errors raised while trying are caught here: Xlib's own handler would end the process.
/// Call it from one thread at a time (<see cref="DisplayCheck"/> asks once), before the window opens.
/// </summary>
internal static unsafe class X11GlProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    private const string RunElsewhere = "Run from a desktop session, or under a virtual display (xvfb-run -a ...).";
    private const string GlWayOut = "Update the graphics driver, or try Mesa's software renderer (LIBGL_ALWAYS_SOFTWARE=1).";

    // GLX names, from glx.h and GLX_ARB_create_context.
    private const int GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxXRenderable = 0x8012;
    private const int GlxWindowBit = 0x1, GlxRgbaBit = 0x1;
    private const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 0x1;

    private static volatile bool xErrorSeen;

    /// <summary>True when a window with an OpenGL 3.3 core context can be made; otherwise false with a sentence for the player.</summary>
    public static bool CanOpenWindow(string display, out string reason)
    {
        nint connection;
        try
        {
            connection = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            reason = $"No display to open a window on: the X11 library ({X11}) is not installed. {RunElsewhere}";
            return false;
        }
        if (connection == 0)
        {
            reason = $"No display to open a window on: the X server of DISPLAY={display} cannot be reached (none is running there, or it refused the connection). {RunElsewhere}";
            return false;
        }

        var previousHandler = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnXError);
        try
        {
            string? problem = AskForContext(connection, display);
            reason = problem is null ? "" : $"The game window needs OpenGL 3.3: {problem}. {GlWayOut}";
            return problem is null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"The game window needs OpenGL 3.3, and no usable OpenGL library ({Gl}) is installed ({e.Message}). {GlWayOut}";
            return false;
        }
        finally
        {
            XSync(connection, 0);
            XSetErrorHandler(previousHandler);
            XCloseDisplay(connection);
        }
    }

    /// <summary>Null when a 3.3 core context was made; otherwise what the display lacks.</summary>
    private static string? AskForContext(nint connection, string display)
    {
        int errorBase, eventBase, major, minor;
        if (glXQueryExtension(connection, &errorBase, &eventBase) == 0)
            return $"the X server of DISPLAY={display} offers no OpenGL (no GLX extension)";
        if (glXQueryVersion(connection, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return $"the X server of DISPLAY={display} offers GLX {major}.{minor}, and 1.3 is needed";

        int screen = XDefaultScreen(connection);
        string extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(connection, screen)) ?? "";
        if (!HasExtension(extensions, "GLX_ARB_create_context") || !HasExtension(extensions, "GLX_ARB_create_context_profile"))
            return "the display cannot make a core-profile context (GLX_ARB_create_context_profile is missing)";

        int* wanted = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        nint configs = glXChooseFBConfig(connection, screen, wanted, &count);
        if (configs == 0 || count == 0)
        {
            if (configs != 0) XFree(configs);
            return "the display offers no double-buffered colour configuration for OpenGL";
        }

        try
        {
            nint create;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = glXGetProcAddressARB(name);
            if (create == 0) return "the OpenGL library cannot make a core-profile context (no glXCreateContextAttribsARB)";

            int* attributes = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            xErrorSeen = false;
            nint context = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)create)(connection, *(nint*)configs, 0, 1, attributes);
            // The refusal comes back as an X error; wait for the server's answer before judging.
            XSync(connection, 0);
            if (context != 0) glXDestroyContext(connection, context);
            XSync(connection, 0);
            return context == 0 || xErrorSeen ? "the driver refused an OpenGL 3.3 core context (it offers an older version)" : null;
        }
        finally
        {
            XFree(configs);
        }
    }

    private static bool HasExtension(string list, string name) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name, StringComparer.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(nint connection, nint errorEvent)
    {
        xErrorSeen = true;
        return 0;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint connection);
    [DllImport(X11)] private static extern int XDefaultScreen(nint connection);
    [DllImport(X11)] private static extern nint XSetErrorHandler(nint handler);
    [DllImport(X11)] private static extern int XSync(nint connection, int discard);
    [DllImport(X11)] private static extern int XFree(nint data);

    [DllImport(Gl)] private static extern int glXQueryExtension(nint connection, int* errorBase, int* eventBase);
    [DllImport(Gl)] private static extern int glXQueryVersion(nint connection, int* major, int* minor);
    [DllImport(Gl)] private static extern nint glXQueryExtensionsString(nint connection, int screen);
    [DllImport(Gl)] private static extern nint glXChooseFBConfig(nint connection, int screen, int* attributes, int* count);
    [DllImport(Gl)] private static extern nint glXGetProcAddressARB(byte* name);
    [DllImport(Gl)] private static extern void glXDestroyContext(nint connection, nint context);
}
