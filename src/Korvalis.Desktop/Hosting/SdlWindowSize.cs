using System.Runtime.InteropServices;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// Sets the size of the SDL window MonoGame's desktop build runs on, past MonoGame's own
/// bookkeeping: MonoGame skips a change to the size it believes the window already has. Also
/// sets the smallest size the player can drag the window to. Where SDL cannot be found nothing
/// happens.
/// </summary>
internal static class SdlWindowSize
{
    private static readonly (SetWindowSizeFn? Size, SetWindowSizeFn? Minimum) s_Functions = Bind();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowSizeFn(IntPtr window, int width, int height);

    public static void Set(IntPtr window, int width, int height)
    {
        if (window != IntPtr.Zero)
            s_Functions.Size?.Invoke(window, width, height);
    }

    /// <summary>The smallest client size the window may be given, by the player or the system.</summary>
    public static void SetMinimum(IntPtr window, int width, int height)
    {
        if (window != IntPtr.Zero)
            s_Functions.Minimum?.Invoke(window, width, height);
    }

    private static (SetWindowSizeFn?, SetWindowSizeFn?) Bind()
    {
        foreach (string name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2" })
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlWindowSize).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var library)
                && NativeLibrary.TryGetExport(library, "SDL_SetWindowSize", out var size)
                && NativeLibrary.TryGetExport(library, "SDL_SetWindowMinimumSize", out var minimum))
                return (Marshal.GetDelegateForFunctionPointer<SetWindowSizeFn>(size), Marshal.GetDelegateForFunctionPointer<SetWindowSizeFn>(minimum));
        }
        return (null, null);
    }
}
