using System.Runtime.InteropServices;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// Checks that an X display can be reached before Raylib tries: Raylib 5.5 crashes (SIGSEGV)
/// inside InitWindow when GLFW cannot connect, instead of returning with the window not ready.
/// </summary>
public static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>
    /// Null when a display answers; otherwise why the window cannot open. Gives the height in pixels
    /// of the display's default screen (0 when none answers).
    /// </summary>
    public static string? Problem(out int screenHeight)
    {
        screenHeight = 0;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display is available (DISPLAY is not set)";
        }
        try
        {
            nint connection = XOpenDisplay(null);
            if (connection == 0)
            {
                return $"the display \"{display}\" does not answer";
            }
            screenHeight = XDisplayHeight(connection, XDefaultScreen(connection));
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library ({X11}) is not installed";
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(nint display, int screen);
}
