using System.Runtime.InteropServices;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// Asks SDL, which MonoGame's desktop build runs its window on, whether the window is
/// minimised; MonoGame itself only reports focus. Where SDL cannot be found the window
/// counts as never minimised.
/// </summary>
internal static class WindowFlags
{
    private const uint Minimized = 0x40;
    private static readonly GetWindowFlagsFn? s_GetWindowFlags = Bind();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlagsFn(IntPtr window);

    public static bool IsMinimized(IntPtr window) =>
        window != IntPtr.Zero && s_GetWindowFlags is not null && (s_GetWindowFlags(window) & Minimized) != 0;

    private static GetWindowFlagsFn? Bind()
    {
        foreach (string name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2" })
        {
            if (NativeLibrary.TryLoad(name, typeof(WindowFlags).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var library)
                && NativeLibrary.TryGetExport(library, "SDL_GetWindowFlags", out var export))
                return Marshal.GetDelegateForFunctionPointer<GetWindowFlagsFn>(export);
        }
        return null;
    }
}
