/*
 * Walks through what an OpenGL window needs on Linux (display connection, GLX extension, visual,
 * context) and turns the first step that fails into a readable reason. WhyNot calls the native
 * imports in that order because later calls take the handles earlier ones returned. The context
 * and connection it makes serve only the test and are released before it returns.
 */
using System.Runtime.InteropServices;

namespace Tovasko.Runtime.Desktop;

/// Looks for an X display with OpenGL before the window is opened: the graphics library we
/// use crashes the process when it cannot make its window, instead of reporting it.
static partial class DisplayCheck
{
    const string X11 = "libX11.so.6";
    const string Gl = "libGL.so.1";

    /// Null when a window can be opened, else why not.
    public static string? WhyNot()
    {
        // Null here means only that nothing was checked: other systems are not probed.
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display (DISPLAY is not set)";
        try
        {
            // Given null, Xlib reads DISPLAY itself; `name` serves the empty test and the
            // messages.
            var display = XOpenDisplay(null);
            if (display == 0) return $"cannot connect to the display '{name}'";
            try
            {
                if (!glXQueryExtension(display, out _, out _)) return $"the display '{name}' has no OpenGL (GLX)";
                // Both attributes are flags that count by being present and take no value; the
                // closing 0 ends the list, and without it GLX would read past the array.
                int[] attributes = [4 /* RGBA */, 5 /* double buffer */, 0];
                var visual = glXChooseVisual(display, XDefaultScreen(display), attributes);
                if (visual == 0) return $"the display '{name}' offers no OpenGL visual";
                var context = glXCreateContext(display, visual, 0, true);
                // Freed before the context is tested, so success and failure both release it.
                XFree(visual);
                if (context == 0) return $"no OpenGL context on the display '{name}' (is a Mesa driver installed?)";
                glXDestroyContext(display, context);
                return null;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException e)
        {
            // Libraries load at the first call into them, so a missing libGL shows only at
            // glXQueryExtension, with the display already open; the finally has closed it by now.
            return $"a system graphics library is missing ({e.Message})";
        }
        catch (EntryPointNotFoundException e)
        {
            return $"a system graphics library is unusable ({e.Message})";
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    /// <summary>
    /// Xlib's Bool is a C int, hence the four-byte marshalling.
    /// </summary>
    [LibraryImport(Gl)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport(Gl)]
    private static partial nint glXChooseVisual(nint display, int screen, int[] attributes);

    [LibraryImport(Gl)]
    private static partial nint glXCreateContext(nint display, nint visual, nint share, [MarshalAs(UnmanagedType.Bool)] bool direct);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(nint display, nint context);
}
