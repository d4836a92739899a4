using System.Runtime.InteropServices;

namespace Nebula.Engine.Desktop;

/// <summary>
/// The few SDL calls MonoGame does not expose: the display's refresh rate and the window's minimum size. SDL is the
/// library MonoGame itself ships and has loaded by the time these run; any failure only loses the nicety.
/// </summary>
internal static class NativeWindow
{
    private const string Sdl = "SDL2";

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    [DllImport(Sdl, EntryPoint = "SDL_GetCurrentDisplayMode")]
    private static extern int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    [DllImport(Sdl, EntryPoint = "SDL_GetWindowDisplayIndex")]
    private static extern int GetWindowDisplayIndex(IntPtr window);

    [DllImport(Sdl, EntryPoint = "SDL_SetWindowMinimumSize")]
    private static extern void SetWindowMinimumSize(IntPtr window, int width, int height);

    static NativeWindow() => NativeLibrary.SetDllImportResolver(typeof(NativeWindow).Assembly, Resolve);

    // MonoGame ships SDL under its versioned file name.
    private static IntPtr Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Sdl) return IntPtr.Zero;
        foreach (var candidate in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2" })
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    /// <summary>The refresh rate of the display the window is on, or null when SDL does not know it.</summary>
    public static int? RefreshRate(IntPtr window)
    {
        try
        {
            var index = window == IntPtr.Zero ? 0 : Math.Max(0, GetWindowDisplayIndex(window));
            return GetCurrentDisplayMode(index, out var mode) == 0 && mode.RefreshRate > 0 ? mode.RefreshRate : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    public static bool SetMinimumSize(IntPtr window, int width, int height)
    {
        if (window == IntPtr.Zero || width <= 0 || height <= 0) return false;
        try
        {
            SetWindowMinimumSize(window, width, height);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }
}
