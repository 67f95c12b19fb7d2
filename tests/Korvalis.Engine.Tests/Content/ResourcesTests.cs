/*
 * Tests how Resources finds and reads loose sprites, using a content folder built on disk for each
 * test. The constructor writes one good picture, two damaged ones and two files outside the
 * content root, then starts a host on that root. The tests load by name and expect either a sprite
 * with the picture's size or null.
 */
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;

namespace Korvalis.Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "korvalis-content-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_Host;

    public ResourcesTests()
    {
        string content = Path.Combine(m_Dir, "Content");
        Directory.CreateDirectory(Path.Combine(content, "Sprites"));
        Directory.CreateDirectory(Path.Combine(content, "Sounds"));
        // Width and height differ, so a reader that swapped them would fail the size test.
        WritePng(Path.Combine(content, "Sprites", "ball.png"), 24, 16);
        WritePng(Path.Combine(m_Dir, "outside.png"), 8, 8);
        // The files outside the root really exist under two extensions, so a null result for a
        // climbing name can't come from a missing target.
        File.Copy(Path.Combine(m_Dir, "outside.png"), Path.Combine(m_Dir, "outside.bytes"));
        // Holds only the first four of the eight PNG signature bytes; the text file next to it is
        // long enough for a header but has the wrong content.
        File.WriteAllBytes(Path.Combine(content, "Sprites", "short.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        File.WriteAllText(Path.Combine(content, "Sprites", "text.png"), "this is not a picture at all, only text");
        m_Host = new HeadlessHost(new HeadlessOptions { ContentRoot = content });
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Directory.Delete(m_Dir, recursive: true);
    }

    [Fact]
    public void A_loose_sprite_takes_its_size_from_the_picture()
    {
        var sprite = Resources.Load<Sprite>("Sprites/ball");
        Assert.NotNull(sprite);
        Assert.Equal(24f, sprite.Rect.Width);
        Assert.Equal(16f, sprite.Rect.Height);
    }

    [Theory]
    [InlineData("Sprites/../../outside")]
    [InlineData("Sprites/..\\..\\outside")]
    [InlineData("Data/../../outside")]
    [InlineData("Sprites/short")]
    [InlineData("Sprites/text")]
    public void Names_that_climb_out_of_their_folder_and_damaged_pictures_load_nothing(string path)
    {
        Assert.Null(Resources.Load(path));
    }

    [Fact]
    public void A_rooted_sprite_name_loads_nothing()
    {
        // Path.Combine returns its second argument alone when that is rooted, so a name that is
        // still absolute after the folder prefix could replace the content root altogether.
        Assert.Null(Resources.Load<Sprite>("Sprites/" + Path.Combine(m_Dir, "outside")));
    }

    /// <summary>
    /// Writes just the start of a PNG: 8 signature bytes, then an IHDR chunk of 4 length, 4 type,
    /// 13 data and 4 checksum bytes, 33 in all. Width and height sit at offsets 16 and 20 in
    /// big-endian order. The rest stays zero and there is no pixel data, so these files serve only
    /// for reading the size.
    /// </summary>
    private static void WritePng(string file, int width, int height)
    {
        var bytes = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(file, bytes);
    }
}
