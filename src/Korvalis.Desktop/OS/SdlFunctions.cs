using System.Runtime.InteropServices;

namespace Korvalis.Desktop.OS;

/// <summary>
/// The few SDL functions the OS bridge calls, bound from the SDL library MonoGame's desktop
/// build ships and runs its window on. Null where SDL cannot be found.
/// </summary>
internal sealed class SdlFunctions
{
    private static readonly Lazy<SdlFunctions?> s_Loaded = new(Load);

    private readonly TextFn m_SetClipboardText;
    private readonly GetTextFn m_GetClipboardText;
    private readonly TextFn m_OpenUrl;
    private readonly GetTextFn m_GetError;
    private readonly FreeFn m_Free;

    private SdlFunctions(TextFn setClipboardText, GetTextFn getClipboardText, TextFn openUrl, GetTextFn getError, FreeFn free)
    {
        m_SetClipboardText = setClipboardText;
        m_GetClipboardText = getClipboardText;
        m_OpenUrl = openUrl;
        m_GetError = getError;
        m_Free = free;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int TextFn(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetTextFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFn(IntPtr memory);

    public static SdlFunctions? Instance => s_Loaded.Value;

    /// <summary>SDL_SetClipboardText; null when it worked, else SDL's reason.</summary>
    public string? SetClipboardText(string text) => Call(m_SetClipboardText, text);

    /// <summary>SDL_GetClipboardText; empty when the clipboard holds no text.</summary>
    public string GetClipboardText()
    {
        IntPtr text = m_GetClipboardText();
        try
        {
            return Marshal.PtrToStringUTF8(text) ?? "";
        }
        finally
        {
            if (text != IntPtr.Zero)
                m_Free(text);
        }
    }

    /// <summary>SDL_OpenURL (the desktop's handler, xdg-open on Linux, started without a shell); null when it worked, else SDL's reason.</summary>
    public string? OpenUrl(string address) => Call(m_OpenUrl, address);

    private string? Call(TextFn function, string text)
    {
        IntPtr utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            return function(utf8) == 0 ? null : Marshal.PtrToStringUTF8(m_GetError()) ?? "unknown error";
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    private static SdlFunctions? Load()
    {
        foreach (string name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlFunctions).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var library))
                continue;
            if (Bind<TextFn>(library, "SDL_SetClipboardText") is { } set
                && Bind<GetTextFn>(library, "SDL_GetClipboardText") is { } get
                && Bind<TextFn>(library, "SDL_OpenURL") is { } open
                && Bind<GetTextFn>(library, "SDL_GetError") is { } error
                && Bind<FreeFn>(library, "SDL_free") is { } free)
                return new SdlFunctions(set, get, open, error, free);
        }
        return null;
    }

    private static T? Bind<T>(IntPtr library, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(library, name, out var export) ? Marshal.GetDelegateForFunctionPointer<T>(export) : null;
}
