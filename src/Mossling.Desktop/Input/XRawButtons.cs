using System.Runtime.InteropServices;

namespace Mossling.Desktop.Input;

/// <summary>
/// Every press and release of the primary mouse button, read from XInput2 raw events on a second
/// connection to the X server. Raylib reads the buttons as a state once per frame, so a click
/// whose press and release both fall between two frames never shows there; raw events keep each
/// one. They are selected on the root window and carry the device's buttons wherever the pointer
/// is, so the caller pairs them with the window's focus and the pointer being inside it. Reading
/// never blocks (only what has already arrived is taken) and allocates nothing.
/// </summary>
public sealed unsafe partial class XRawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    private readonly nint display;
    private readonly int opcode;
    // Physical button number to logical one: a left-handed mapping makes the right button the primary.
    private readonly byte[] buttonMap = new byte[256];
    private int mappedButtons;

    private XRawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ReadButtonMap();
    }

    private void ReadButtonMap()
    {
        fixed (byte* map = buttonMap)
        {
            mappedButtons = XGetPointerMapping(display, map, buttonMap.Length);
        }
    }

    /// <summary>The server's XInput version, as "2.4".</summary>
    public string Version { get; private init; } = "";

    /// <summary>Connects to the X display (the window's, from DISPLAY) and listens; null with the reason when raw events cannot be had there.</summary>
    public static XRawButtons? Open(string? displayName, out string? problem)
    {
        if (!Environment.Is64BitProcess)
        {
            problem = "raw button events are read in 64-bit processes only";
            return null;
        }
        if (string.IsNullOrEmpty(displayName))
        {
            problem = "there is no X11 display (DISPLAY is not set)";
            return null;
        }
        nint display = 0;
        try
        {
            display = XOpenDisplay(displayName);
            if (display == 0)
            {
                problem = $"the X display \"{displayName}\" refused a second connection";
                return null;
            }
            XRawButtons? source = Listen(display, out problem);
            if (source is not null)
            {
                display = 0;
            }
            return source;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X input library is missing ({e.Message})";
            return null;
        }
        finally
        {
            if (display != 0)
            {
                _ = XCloseDisplay(display);
            }
        }
    }

    private static XRawButtons? Listen(nint display, out string? problem)
    {
        int opcode, firstEvent, firstError;
        if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0)
        {
            problem = "the X server has no XInput extension";
            return null;
        }
        // 2.1 and later deliver raw events during grabs too (a held button is one), so ask for 2.2.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, &major, &minor) != 0 || major < 2)
        {
            problem = $"the X server offers XInput {major}.{minor}, raw events need 2.0";
            return null;
        }
        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
        mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
        var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0)
        {
            problem = "the X server refused raw button events";
            return null;
        }
        _ = XFlush(display);
        problem = null;
        return new XRawButtons(display, opcode) { Version = $"{major}.{minor}" };
    }

    /// <summary>The next press (true) or release (false) of the primary button that has arrived, oldest first.</summary>
    public bool TryNext(out bool pressed)
    {
        XEvent e;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, &e);
            if (e.Type == MappingNotify && e.MappingRequest == MappingPointer)
            {
                // Every client hears when the buttons are swapped (a left-handed setting).
                ReadButtonMap();
                continue;
            }
            if (e.Type != GenericEvent || e.Extension != opcode || XGetEventData(display, &e) == 0)
            {
                continue;
            }
            int kind = e.EvType;
            int button = ((XIRawEvent*)e.Data)->Detail;
            XFreeEventData(display, &e);
            if ((kind == XIRawButtonPress || kind == XIRawButtonRelease) && IsPrimary(button))
            {
                pressed = kind == XIRawButtonPress;
                return true;
            }
        }
        pressed = false;
        return false;
    }

    /// <summary>
    /// Where the pointer is on the screen now, asked of the server. The window's own copy of the
    /// position comes with its next poll, so a click that follows a jump of the pointer would
    /// otherwise land where the pointer was before.
    /// </summary>
    public bool TryPointer(out int rootX, out int rootY)
    {
        nuint rootReturn, childReturn;
        int x, y, windowX, windowY;
        uint buttons;
        bool onScreen = XQueryPointer(display, XDefaultRootWindow(display), &rootReturn, &childReturn, &x, &y, &windowX, &windowY, &buttons) != 0;
        rootX = x;
        rootY = y;
        return onScreen;
    }

    private bool IsPrimary(int physical) =>
        physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] == 1 : physical == 1;

    public void Dispose() => XCloseDisplay(display);

    // Xlib's XEvent (192 bytes on LP64) read as its generic-event cookie, the kind selected, or
    // as a mapping notice, which every client gets.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(40)] public int MappingRequest;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(48)] public void* Data;
    }

    // The start of XIRawEvent on LP64, up to the button number.
    [StructLayout(LayoutKind.Explicit)]
    private struct XIRawEvent
    {
        [FieldOffset(56)] public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(nint display, byte* map, int length);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY, int* windowX, int* windowY, uint* buttons);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XEvent* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XEvent* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
