using System.Runtime.InteropServices;

namespace Tiltshot.Desktop;

/// <summary>
/// Our own connection to the X display, beside the one the window library opens. It is held for
/// the whole run (so the server never resets between our start and the window's), and it reads
/// the pointer's raw button events: every press and release of the primary button, however
/// quickly they follow each other, which the window library folds into one state per frame.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    // XEvent is a union of 24 longs.
    private const int EventBytes = 24 * 8;

    private readonly nint x11;
    private nint display;
    private nint xi;
    private int xiOpcode = -1;
    private readonly byte[] buttonMap = new byte[256];
    private int mappedButtons;

    private readonly delegate* unmanaged<nint, int> closeDisplay;
    private readonly delegate* unmanaged<nint, int> pending;
    private readonly delegate* unmanaged<nint, byte*, int> nextEvent;
    private readonly delegate* unmanaged<nint, byte*, int> getEventData;
    private readonly delegate* unmanaged<nint, byte*, void> freeEventData;
    private readonly delegate* unmanaged<nint, byte*, int, int> getPointerMapping;
    private readonly delegate* unmanaged<nint, nint, nint*, nint*, int*, int*, int*, int*, uint*, int> queryPointer;
    private readonly delegate* unmanaged<nint, nint> defaultRootWindow;

    private X11Display(nint x11, nint display)
    {
        this.x11 = x11;
        this.display = display;
        closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        getPointerMapping = (delegate* unmanaged<nint, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        queryPointer = (delegate* unmanaged<nint, nint, nint*, nint*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer");
        defaultRootWindow = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
    }

    /// <summary>
    /// Where the pointer is now on the screen, in pixels from the top-left corner of the root
    /// window (one round trip to the server); false when it is on another screen.
    /// </summary>
    public bool QueryPointer(out int x, out int y)
    {
        x = y = 0;
        if (display == 0) return false;
        nint root, child;
        int rootX, rootY, winX, winY;
        uint mask;
        if (queryPointer(display, defaultRootWindow(display), &root, &child, &rootX, &rootY, &winX, &winY, &mask) == 0) return false;
        x = rootX;
        y = rootY;
        return true;
    }

    /// <summary>Whether raw button events are being read (the X input extension 2.1 or later is there).</summary>
    public bool ReadsButtons => xiOpcode >= 0;

    /// <summary>
    /// Opens the display named by DISPLAY, trying again with growing pauses while the server
    /// refuses (it does so while it resets); null once every attempt failed.
    /// </summary>
    public static X11Display? TryOpen(int attempts, int firstPauseMillis, int longestPauseMillis, out bool libraryMissing)
    {
        libraryMissing = false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            libraryMissing = true;
            return null;
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        int pause = firstPauseMillis;
        for (int i = 0; i < attempts; i++)
        {
            nint d = open(null);
            if (d != 0) return new X11Display(x11, d);
            if (i + 1 < attempts) Thread.Sleep(pause);
            pause = Math.Min(pause * 2, longestPauseMillis);
        }
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>Asks for the primary pointer's raw button events; false (and nothing read) without XInput 2.1.</summary>
    public bool StartButtons()
    {
        if (display == 0 || ReadsButtons) return ReadsButtons;
        if (!NativeLibrary.TryLoad("libXi.so.6", out xi)) return false;
        var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var defaultRoot = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        if (!NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var queryVersionPtr)
            || !NativeLibrary.TryGetExport(xi, "XISelectEvents", out var selectPtr)) return false;
        var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)queryVersionPtr;
        var select = (delegate* unmanaged<nint, nint, byte*, int, int>)selectPtr;

        int opcode, firstEvent, firstError;
        byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
        if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0) return false;
        // 2.1 or later: raw events keep coming while a button holds the pointer grabbed.
        int major = 2, minor = 2;
        if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1)) return false;

        // XIEventMask { int deviceid; int mask_len; unsigned char *mask; }
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
        bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
        byte* mask = stackalloc byte[16];
        *(int*)mask = XIAllMasterDevices;
        *(int*)(mask + 4) = 4;
        *(byte**)(mask + 8) = bits;
        if (select(display, defaultRoot(display), mask, 1) != 0) return false;
        flush(display);
        ReadPointerMapping();
        xiOpcode = opcode;
        return true;
    }

    /// <summary>
    /// Adds every press (true) and release (false) of the primary button since the last call to
    /// the queue, in order, whichever window they happened over, and whether it is down after
    /// them. Allocates nothing.
    /// </summary>
    public void ReadButtons(ButtonEdgeQueue edges, ref bool held)
    {
        if (display == 0) return;
        byte* e = stackalloc byte[EventBytes];
        while (pending(display) > 0)
        {
            nextEvent(display, e);
            int type = *(int*)e;
            // XMappingEvent: type, serial, send_event, display, window, request
            if (type == MappingNotify && *(int*)(e + 40) == MappingPointer) { ReadPointerMapping(); continue; }
            // XGenericEventCookie: type, serial, send_event, display, extension (32), evtype (36), cookie, data (48)
            if (type != GenericEvent || xiOpcode < 0 || *(int*)(e + 32) != xiOpcode) continue;
            int evtype = *(int*)(e + 36);
            if (evtype != XIRawButtonPress && evtype != XIRawButtonRelease) continue;
            if (getEventData(display, e) == 0) continue;
            // XIRawEvent: ..., time (40), deviceid (48), sourceid (52), detail (56)
            byte* raw = *(byte**)(e + 48);
            int physical = *(int*)(raw + 56);
            freeEventData(display, e);
            // Raw events carry the device's button; the pointer mapping (a left-handed setup) makes it the logical one.
            int logical = physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] : physical;
            if (logical != 1) continue;
            held = evtype == XIRawButtonPress;
            edges.Push(held);
        }
    }

    private void ReadPointerMapping()
    {
        fixed (byte* map = buttonMap) mappedButtons = Math.Max(0, getPointerMapping(display, map, buttonMap.Length));
    }

    public void Dispose()
    {
        if (display == 0) return;
        closeDisplay(display);
        display = 0;
        if (xi != 0) NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }
}
