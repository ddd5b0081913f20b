using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Desktop;

/// <summary>
/// The left mouse button's presses and releases as the windowing library receives them, so that a click shorter
/// than a frame (which polling once per frame would miss) still reaches the engine. Where the hook cannot be set,
/// <see cref="Active"/> stays false and the host polls the button instead.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const uint BUTTON_DOWN = 0x401;
    private const uint BUTTON_UP = 0x402;
    private const byte LEFT = 1;

    private static readonly ConcurrentQueue<(bool Down, int X, int Y)> queue = new();
    private static bool tried;

    public static bool Active { get; private set; }

    /// <summary>Sets the hook once the library is loaded (after the window exists).</summary>
    public static void TryStart()
    {
        if (tried)
        {
            return;
        }
        tried = true;
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        // The library is already loaded by the window; loading it by name again hands back the same one.
        if (!NativeLibrary.TryLoad(name, typeof(MouseButtonEvents).Assembly, DllImportSearchPath.SafeDirectories, out IntPtr library)
            && !NativeLibrary.TryLoad(name, out library))
        {
            return;
        }
        if (!NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out IntPtr add))
        {
            return;
        }
        var addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add;
        addWatch(&Watch, IntPtr.Zero);
        Active = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userData, IntPtr sdlEvent)
    {
        // The button event: type, timestamp, window, mouse id (4 bytes each), then button, state, clicks, padding, x, y.
        byte* e = (byte*)sdlEvent;
        uint type = *(uint*)e;
        if ((type == BUTTON_DOWN || type == BUTTON_UP) && e[16] == LEFT)
        {
            queue.Enqueue((type == BUTTON_DOWN, *(int*)(e + 20), *(int*)(e + 24)));
        }
        return 1;
    }

    public static bool TryTake(out (bool Down, int X, int Y) change) => queue.TryDequeue(out change);
}
