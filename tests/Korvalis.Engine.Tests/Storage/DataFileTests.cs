/*
 * Builds pipes, sockets, links and folders on disk and checks that the bounded reader refuses them
 * by kind, while links to plain files still read. The table's first column drives Make, which
 * creates the entry and returns its path; the other columns give the expected kind and the words
 * in the message. Each test has its own temporary folder.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Korvalis.Engine.Storage;

namespace Korvalis.Engine.Tests.Storage;

/// <summary>What the bounded reader of data files opens: plain files, through links too, and nothing else.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFileTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-datafile-").FullName;
    /// <summary>
    /// Sockets made by Make stay open for the whole test and are closed before the folder is
    /// deleted.
    /// </summary>
    private readonly List<Socket> m_Sockets = [];

    public void Dispose()
    {
        foreach (var socket in m_Sockets)
            socket.Dispose();
        Directory.Delete(m_Dir, recursive: true);
    }

    public static TheoryData<string, FileKind, string> NotFiles => new()
    {
        { "pipe", FileKind.NamedPipe, "a named pipe" },
        { "link to a pipe", FileKind.NamedPipe, "a named pipe" },
        { "socket", FileKind.Socket, "a socket" },
        { "link to /dev/zero", FileKind.Device, "a device" },
        { "link to /dev/urandom", FileKind.Device, "a device" },
        { "folder", FileKind.Folder, "a folder" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Anything_but_a_plain_file_is_refused_unopened_with_what_it_is(string what, FileKind kind, string named)
    {
        string path = Make(what);

        // Were the path opened, a pipe would hold the read until a writer came; one comes after a while, so a fault fails instead of hanging.
        var read = Task.Run(() => DataFile.ReadAllText(path, DataFile.SmallFileLimit));
        // WhenAny returns whichever task ends first, so a read still blocked after ten seconds
        // lands in this branch. Opening the pipe for writing releases the reader before the test
        // fails.
        if (await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) != read)
        {
            await using (new FileStream(path, FileMode.Open, FileAccess.Write))
            {
            }
            Assert.Fail("the read of " + what + " waited at the opening");
        }
        var refused = await Assert.ThrowsAsync<NotAFileException>(() => read);
        Assert.Equal(kind, refused.Kind);
        // The message names only the last part of the path, such as "folder is a folder, not a
        // file, so it is not opened."
        Assert.Equal(Path.GetFileName(path) + " is " + named + ", not a file, so it is not opened.", refused.Message);
    }

    [Fact]
    public void A_link_to_a_plain_file_is_read_and_a_missing_file_is_not_found_as_before()
    {
        string file = Path.Combine(m_Dir, "prefs.json");
        File.WriteAllText(file, "{\"sound\":1}");
        string link = Path.Combine(m_Dir, "link.json");
        File.CreateSymbolicLink(link, file);

        Assert.Equal(FileKind.Regular, FileKinds.Of(link));
        Assert.Equal("{\"sound\":1}", DataFile.ReadAllText(link, DataFile.SmallFileLimit));
        // Asking for the kind of a missing path answers Unknown rather than throwing; the read is
        // what reports the missing file.
        Assert.Equal(FileKind.Unknown, FileKinds.Of(Path.Combine(m_Dir, "missing")));
        Assert.Throws<FileNotFoundException>(() => DataFile.ReadAllBytes(Path.Combine(m_Dir, "missing"), 10));
    }

    private string Make(string what)
    {
        // Slashes must go too, or the name would point into subfolders that do not exist: "link to
        // /dev/zero" becomes "link-to--dev-zero".
        string path = Path.Combine(m_Dir, what.Replace(' ', '-').Replace('/', '-'));
        switch (what)
        {
            case "pipe":
                MakePipe(path);
                break;
            case "link to a pipe":
                MakePipe(path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                m_Sockets.Add(socket);
                // Binding is what creates the socket's entry in the folder.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // Cuts the first eight characters, so "link to /dev/zero" links to "/dev/zero". A
                // new table name without its own case must therefore start with "link to ".
                File.CreateSymbolicLink(path, what["link to ".Length..]);
                break;
        }
        return path;
    }

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        // A failed mkfifo stops the test here, instead of showing up later as a wrong kind.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
