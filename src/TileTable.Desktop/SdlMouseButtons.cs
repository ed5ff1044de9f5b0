using System.Runtime.InteropServices;

namespace TileTable.Desktop;

/// <summary>
/// Left-button presses and releases as SDL delivers them. MonoGame only reports the button's state when asked,
/// so a quick tap (a touchpad's tap-to-click sends press and release together) falls between two frames and
/// is lost; watching SDL's events keeps every press. Presses SDL made up from touches are left out: the touch
/// panel reports those. If the watch cannot be installed, <see cref="Installed"/> stays false and the caller
/// polls instead.
/// </summary>
public static class SdlMouseButtons
{
    const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, TouchMouseId = 0xFFFFFFFF;
    const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [DllImport("SDL2", EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    static extern void AddEventWatch(EventFilter filter, IntPtr userdata);

    static readonly EventFilter Filter = OnEvent; // kept alive for as long as SDL may call it
    static readonly List<(bool down, int x, int y)> pending = new();
    static bool tried;

    public static bool Installed { get; private set; }

    public static void Install()
    {
        if (tried) return;
        tried = true;
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(SdlMouseButtons).Assembly, Resolve);
            AddEventWatch(Filter, IntPtr.Zero);
            Installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            TileTable.Platform.Log.LogWarning($"Mouse buttons are polled once a frame (SDL event watch unavailable: {e.Message})");
        }
    }

    // The SDL that MonoGame already loaded, under its name on each system.
    static IntPtr Resolve(string name, System.Reflection.Assembly asm, DllImportSearchPath? path)
    {
        if (name != "SDL2") return IntPtr.Zero;
        foreach (var candidate in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "libSDL2.so" })
            if (NativeLibrary.TryLoad(candidate, asm, path, out var h)) return h;
        return IntPtr.Zero;
    }

    static int OnEvent(IntPtr userdata, IntPtr ev)
    {
        // SDL_MouseMotionEvent has x and y at the same offsets as the button event.
        if ((uint)Marshal.ReadInt32(ev, 0) == MouseMotion && (uint)Marshal.ReadInt32(ev, 12) != TouchMouseId)
        {
            lock (pending) lastMotion = (Marshal.ReadInt32(ev, 20), Marshal.ReadInt32(ev, 24));
            return 1;
        }
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (uint32 each), button, state, clicks, pad (bytes), x, y.
        var type = (uint)Marshal.ReadInt32(ev, 0);
        if (type is MouseButtonDown or MouseButtonUp && (uint)Marshal.ReadInt32(ev, 12) != TouchMouseId && Marshal.ReadByte(ev, 16) == LeftButton)
            lock (pending) pending.Add((type == MouseButtonDown, Marshal.ReadInt32(ev, 20), Marshal.ReadInt32(ev, 24)));
        return 1;
    }

    /// <summary>Moves the presses and releases since the last call into <paramref name="into"/>, in order.</summary>
    static (int x, int y)? lastMotion;

    /// <summary>Where the pointer last moved, from SDL's own motion events. Polled mouse state can stand still
    /// while a button is held (the pointer is grabbed), so a drag follows these instead.</summary>
    public static (int x, int y)? LastMotion { get { lock (pending) return lastMotion; } }

    public static void Drain(List<(bool down, int x, int y)> into)
    {
        into.Clear();
        lock (pending) { into.AddRange(pending); pending.Clear(); }
    }
}
