/*
 * Checks the sprite atlases in the content folder, both through the game's resource lookup and by
 * reading the index files directly. The lookup tests confirm that names resolve to the expected
 * texture and that sample sprites have the right world size. The index tests compare each atlas
 * with its PNG and look for duplicate names, rectangles outside the texture, overlaps and
 * oversized borders. A headless host lives as long as each test, since the lookups and the content
 * root are used while it runs.
 */
using Korvalis.Core;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;

namespace Korvalis.Tests.Content;

/// <summary>The shipped atlases as the game loads them from its content folder.</summary>
public sealed class AtlasTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>Names the game code asks for by fixed text, and the looks named by number.</summary>
    public static IEnumerable<string> NamesTheGameLoads()
    {
        // A sprite that game code starts to load by a new name has to be added here, or its
        // absence from the atlas goes unnoticed.
        string[] fixedNames = ["img_icon_ingame_bar", "img_icon_ingame_basic_ball", "img_bg_level_on", "img_bg_level_off", "img_brick_hit"];
        // The number formats differ: bricks and items use plain digits, as in img_brick_0, while
        // balls and bars use two, as in img_ball_01. Item numbers skip 9.
        return fixedNames
            .Concat(Enumerable.Range(0, 6).Select(hp => "img_brick_" + hp))
            .Concat(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 10 }.Select(type => "img_item_" + type))
            .Concat(Enumerable.Range(1, 12).Select(i => $"img_ball_{i:00}"))
            .Concat(Enumerable.Range(1, 8).Select(i => $"img_bar_{i:00}"));
    }

    [Fact]
    public void Every_sprite_the_game_names_resolves_through_the_resource_cache_at_its_design_size()
    {
        foreach (string name in NamesTheGameLoads())
        {
            var sprite = ResourceHelper.LoadSprite("Sprites/" + name);
            Assert.True(sprite is not null, name + " is not in the atlas");
            Assert.Equal("Sprites/atlas.png", sprite.TexturePath);
        }
        // Sizes are in world units at 100 design pixels each, so 0.64 by 0.32 is a brick of 64 by
        // 32.
        Assert.Equal(new System.Numerics.Vector2(0.64f, 0.32f), ResourceHelper.LoadSprite("Sprites/img_brick_1")!.WorldSize);
        Assert.Equal(new System.Numerics.Vector2(1.28f, 0.24f), ResourceHelper.LoadSprite("Sprites/img_bar_03")!.WorldSize);
        Assert.Equal(new System.Numerics.Vector2(0.24f, 0.24f), ResourceHelper.LoadSprite("Sprites/img_icon_ingame_basic_ball")!.WorldSize);
        Assert.Equal(new System.Numerics.Vector2(0.44f, 0.44f), ResourceHelper.LoadSprite("Sprites/img_item_10")!.WorldSize);
    }

    [Fact]
    public void The_logo_scene_draws_from_a_small_atlas_of_its_own_so_the_first_frame_waits_for_no_more()
    {
        string dir = Path.Combine(Resources.ContentRoot, "Sprites");
        // The exact list makes a third atlas fail here, because the checks below know only these
        // two.
        Assert.Equal(["atlas.atlas.json", "logo.atlas.json"], Directory.EnumerateFiles(dir, "*.atlas.json").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("Sprites/logo.png", ResourceHelper.LoadSprite("Sprites/img_bg_logo")!.TexturePath);
        Assert.Equal("Sprites/logo.png", ResourceHelper.LoadSprite("Sprites/img_logo")!.TexturePath);
        var logo = AtlasIndex.Read(Path.Combine(dir, "logo.atlas.json"));
        var main = AtlasIndex.Read(Path.Combine(dir, "atlas.atlas.json"));
        // With no name in both atlases, a lookup by name alone has a single possible answer.
        Assert.Empty(logo.Sprites.Select(s => s.Name).Intersect(main.Sprites.Select(s => s.Name)));
        Assert.True(logo.Width * logo.Height < main.Width * main.Height / 3, "the logo atlas is not small");
    }

    [Theory]
    [InlineData("atlas")]
    [InlineData("logo")]
    public void Every_sprite_lies_inside_the_texture_apart_from_every_other_with_borders_inside_itself(string atlas)
    {
        string dir = Path.Combine(Resources.ContentRoot, "Sprites");
        var index = AtlasIndex.Read(Path.Combine(dir, atlas + ".atlas.json"));
        // Reads the size from the image itself, so an index left behind by a repacked texture is
        // caught.
        var (width, height) = PngSize(Path.Combine(dir, index.Texture));
        Assert.Equal((index.Width, index.Height), (width, height));
        Assert.Equal(2f, index.TextureScale);
        Assert.Equal(100f, index.PixelsPerUnit);
        Assert.Equal(index.Sprites.Count, index.Sprites.Select(s => s.Name).Distinct().Count());

        // Sorting by left edge lets the inner loop stop at the first sprite that starts at or
        // beyond the right edge of the current one. With a sprite at X 0 and width 10, one at X 10
        // ends the loop, so touching edges are allowed.
        var rects = index.Sprites.OrderBy(s => s.X).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            var a = rects[i];
            Assert.True(a.W > 0 && a.H > 0 && a.X >= 0 && a.Y >= 0 && a.X + a.W <= width && a.Y + a.H <= height, a.Name + " lies outside the texture");
            // Elements 0 and 2 are taken off the width, 1 and 3 off the height. The strict
            // comparison leaves some middle part to stretch.
            if (a.Border is { } b)
                Assert.True(b.Length == 4 && b[0] + b[2] < a.W && b[1] + b[3] < a.H, a.Name + " has nine-slice borders wider than itself");
            for (int j = i + 1; j < rects.Count && rects[j].X < a.X + a.W; j++)
            {
                var o = rects[j];
                // The loop has already established that the two overlap horizontally, so only the
                // vertical ranges remain to be tested.
                Assert.False(o.Y < a.Y + a.H && a.Y < o.Y + o.H, $"{a.Name} overlaps {o.Name}");
            }
        }
    }

    /// <summary>
    /// Width and height are big-endian integers at bytes 16 and 20 of a PNG, so 24 bytes are enough
    /// and the image is never decoded. A shorter file makes ReadExactly throw.
    /// </summary>
    private static (int Width, int Height) PngSize(string file)
    {
        var header = new byte[24];
        using var stream = File.OpenRead(file);
        stream.ReadExactly(header);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }
}
