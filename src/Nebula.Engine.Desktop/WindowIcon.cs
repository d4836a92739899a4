using System.Runtime.InteropServices;

namespace Nebula.Engine.Desktop;

/// <summary>
/// Gives the window the game's own icon through SDL, which MonoGame already loaded: MonoGame alone only knows an
/// icon compiled into the executable and otherwise shows its own logo.
/// </summary>
public static class WindowIcon
{
    private const uint PixelFormatRgba32 = 0x16762004; // SDL_PIXELFORMAT_ABGR8888: R, G, B, A bytes in memory order

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    private static readonly string[] SdlNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib" };

    /// <summary>Sets the icon from a PNG; false (and a log line) when the file or SDL cannot serve. Never throws.</summary>
    public static bool TrySet(IntPtr window, string pngFile, DevLog log)
    {
        try
        {
            if (window == IntPtr.Zero || !File.Exists(pngFile)) return false;
            var (width, height, rgba) = PngFile.Read(pngFile);
            var sdl = IntPtr.Zero;
            foreach (var name in SdlNames)
                if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out sdl))
                    break;
            if (sdl == IntPtr.Zero
                || !NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom", out var create)
                || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out var set)
                || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out var free))
            {
                log.Warning("the window icon was not set: SDL is not reachable", "desktop");
                return false;
            }
            var pixels = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                var surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(create)(
                    pixels.AddrOfPinnedObject(), width, height, 32, width * 4, PixelFormatRgba32);
                if (surface == IntPtr.Zero) return false;
                // SDL copies the pixels into the window's icon; the surface is ours to free.
                Marshal.GetDelegateForFunctionPointer<SetIcon>(set)(window, surface);
                Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
                return true;
            }
            finally { pixels.Free(); }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            log.Warning($"the window icon was not set: {e.Message}", "desktop");
            return false;
        }
    }
}
