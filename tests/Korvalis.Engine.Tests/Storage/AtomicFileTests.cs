/*
 * Checks that an atomic write leaves either the whole new content or the untouched old file, and
 * no temporary file behind. Each test works in a fresh folder that is deleted afterwards, and most
 * end by searching it for leftovers.
 */
using Korvalis.Engine.Storage;

namespace Korvalis.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-atomic-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>
    /// Searches the target's own folder, not its subfolders.
    /// </summary>
    private string[] Temporaries() => Directory.GetFiles(m_Dir, "*" + AtomicFile.TemporarySuffix);

    [Fact]
    public void A_write_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(m_Dir, "profile");
        // The old text is longer than the new, so overwriting in place without truncating would
        // leave a tail.
        File.WriteAllText(path, "an older and much longer content");
        AtomicFile.WriteText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void A_disk_that_fills_during_the_write_leaves_the_old_file_whole_and_no_temporary_file()
    {
        string path = Path.Combine(m_Dir, "profile");
        File.WriteAllText(path, "old");
        // The disk fills after part of the new content went out, as ENOSPC would stop a real write.
        var full = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half of the n"u8);
            throw new IOException("No space left on device", 28);
        }));
        // The callback's own error code must come through to the caller.
        Assert.Equal(28, full.HResult);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void A_rename_that_fails_removes_the_temporary_file()
    {
        string path = Path.Combine(m_Dir, "profile");
        // A folder already holds the target name, so the content can be written but not moved into
        // place.
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteText(path, "new"));
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void Writers_of_one_file_on_many_threads_each_leave_a_whole_file()
    {
        string path = Path.Combine(m_Dir, "profile");
        // Each text repeats one letter, so a mixed or shortened result equals none of them.
        string[] texts = [.. Enumerable.Range(0, 16).Select(i => new string((char)('a' + i), 100_000))];
        Parallel.ForEach(texts, text => AtomicFile.WriteText(path, text));
        Assert.Contains(File.ReadAllText(path), texts);
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void A_secret_is_created_for_its_owner_alone()
    {
        // Unix file modes do not apply on Windows, so the test passes there without checking.
        if (OperatingSystem.IsWindows())
            return;
        string path = Path.Combine(m_Dir, "secret");
        AtomicFile.Write(path, "s"u8.ToArray(), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
