using System.Runtime.InteropServices;

namespace Korvalis.Engine.Storage;

/// <summary>
/// Tells what kind of thing stands at a path without opening it. A named pipe blocks whoever
/// opens it until something writes to it, and a device may never end, so a reader asks first.
/// </summary>
/// <remarks>
/// .NET names no kinds beyond file and folder, so the system is asked: statx on Linux, whose
/// record is laid out alike on every processor, and stat on macOS, whose 64-bit-inode record
/// has the mode at the same place on both of its processors. Elsewhere (Windows, where none of
/// these block, and other systems) and whenever the system cannot answer, the kind is
/// <see cref="FileKind.Unknown"/> and the caller opens the path as it always did.
/// </remarks>
public static unsafe partial class FileKinds
{
    private const string Library = "libc";
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int MacModeOffset = 4;
    private const int RecordBytes = 256;

    /// <summary>
    /// Whether the system's answers read right: a folder and a file whose kinds are known (the
    /// program's own) are asked once, so a system that lays its record out otherwise, or lacks
    /// the call, is not asked again rather than misread, and every path is opened as before.
    /// </summary>
    private static readonly Lazy<bool> s_Answers = new(static () =>
        Environment.ProcessPath is { Length: > 0 } program && Ask(AppContext.BaseDirectory) == FileKind.Folder && Ask(program) == FileKind.Regular);

    /// <summary>The kind at <paramref name="path"/>, links followed, so a link to a plain file is a plain file.</summary>
    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return s_Answers.Value ? Ask(path) : FileKind.Unknown;
    }

    private static FileKind Ask(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux())
                return LinuxKind(path);
            if (OperatingSystem.IsMacOS())
                return MacKind(path);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without the call (a glibc older than 2.28) says nothing.
        }
        return FileKind.Unknown;
    }

    private static FileKind LinuxKind(string path)
    {
        byte* record = stackalloc byte[RecordBytes];
        if (statx(AtCurrentFolder, path, 0, StatxType, record) != 0 || (*(uint*)record & StatxType) == 0)
            return FileKind.Unknown;
        return FromMode(*(ushort*)(record + StatxModeOffset));
    }

    private static FileKind MacKind(string path)
    {
        byte* record = stackalloc byte[RecordBytes];
        int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat_inode64(path, record) : stat(path, record);
        return result != 0 ? FileKind.Unknown : FromMode(*(ushort*)(record + MacModeOffset));
    }

    /// <summary>The kind in the type bits of a mode, which Linux and macOS number alike.</summary>
    internal static FileKind FromMode(uint mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0x1000 => FileKind.NamedPipe,
        0xC000 => FileKind.Socket,
        0x2000 or 0x6000 => FileKind.Device,
        _ => FileKind.Unknown,
    };

    [LibraryImport(Library, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int folder, string path, int flags, uint mask, byte* record);

    [LibraryImport(Library, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat(string path, byte* record);

    [LibraryImport(Library, EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat_inode64(string path, byte* record);
}
