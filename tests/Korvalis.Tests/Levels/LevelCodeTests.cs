/*
 * Checks the text codes by which levels are shared: that a level survives encoding and decoding,
 * that codes stay short, and that damaged, foreign or unsupported texts are refused with the right
 * message. Most tests encode a level, often Pyramid, alter the text or its bytes, and look at what
 * Decode returns together with its error. The last group compares layout digests, which tell
 * whether two levels play the same. No host or scene is needed, and Drawn also supplies levels to
 * the editor and play tests.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using Korvalis.Levels;

namespace Korvalis.Tests.Levels;

/// <summary>
/// Several tests rebuild codes by hand and rely on their form: a two-character prefix, then
/// URL-safe Base64. In the bytes, the first is the version and the last four are the start of the
/// SHA-256 of all the bytes before them.
/// </summary>
public sealed class LevelCodeTests
{
    /// <summary>A level drawn as text rows: '.' no brick, a letter a brick type from the map.</summary>
    internal static CustomLevel Drawn(string name, int speed, int scale, int gap, string[] rows, Dictionary<char, int>? types = null, float? verified = null)
    {
        types ??= new() { ['1'] = 1, ['2'] = 2, ['3'] = 3, ['X'] = 9, ['a'] = 12, ['L'] = 32 };
        // The width comes from the first row, so all rows must be equally long and there must be
        // at least one. A letter missing from the map throws.
        return new CustomLevel
        {
            Name = name,
            BallSpeed = speed,
            BrickScale = scale,
            BrickGap = gap,
            Columns = rows[0].Length,
            Rows = [.. rows.Select(r => r.Select(c => c == '.' ? 0 : types[c]).ToArray())],
            VerifiedSeconds = verified,
        };
    }

    /// <summary>
    /// Shared by many tests, so a test that changes it must work on a clone.
    /// </summary>
    internal static readonly CustomLevel Pyramid = Drawn("Pyramid", 5, 100, 4, ["...LL...", "..1111..", ".1a22a1.", "X333333X"], verified: 23.456f);

    /// <summary>A full grid of 10 rows with every cell a brick, the types spread so that nothing repeats for the compressor.</summary>
    private static CustomLevel Full(int columns, int types, int seed)
    {
        // Takes the first ids of the list, so types runs from 1 to 12; with 1 every cell holds the
        // same brick.
        int[] ids = new[] { 1, 2, 3, 4, 5, 9, 11, 22, 33, 44, 55, 61 }[..types];
        // The fixed seed gives the same level for the same arguments, so a failure can be
        // repeated.
        var random = new Random(seed);
        return new CustomLevel
        {
            Name = new string('W', CustomLevel.MaxNameLength),
            BallSpeed = 8,
            BrickScale = 64,
            BrickGap = 2,
            Columns = columns,
            Rows = [.. Enumerable.Range(0, 10).Select(_ => Enumerable.Range(0, columns).Select(_ => ids[random.Next(types)]).ToArray())],
            VerifiedSeconds = 123.456f,
        };
    }

    /// <summary>
    /// Covers the edges of the format: no name with a single brick, a name outside ASCII, an empty
    /// row between full ones, and a grid of 40 columns with 400 bricks.
    /// </summary>
    public static TheoryData<CustomLevel> Levels() =>
    [
        Pyramid,
        Drawn("", 1, 10, 0, ["1"]),
        Drawn("Ünïcödé ★ level", 20, 200, 50, ["1.2", "...", "X.X"]),
        Full(40, 10, 1),
        Drawn("ten", 6, 90, 3, ["123", "X.a", "L.."]),
    ];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_comes_back_from_its_code_the_same(CustomLevel level)
    {
        string code = LevelCode.Encode(level);

        // Decode reports failure by a null level and a message, not by throwing, so both are
        // checked.
        var back = LevelCode.Decode(code, out string? error);

        Assert.Null(error);
        Assert.NotNull(back);
        Assert.True(level.SameAs(back), "the decoded level differs");
        Assert.StartsWith(LevelCode.Prefix, code, StringComparison.Ordinal);
        Assert.All(code, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_', "not URL-safe: " + c));
    }

    [Fact]
    public void A_pasted_code_may_carry_blanks_and_line_breaks()
    {
        string code = LevelCode.Encode(Pyramid);

        // The line break falls inside the code, not just around it, so trimming the ends would not
        // be enough.
        var back = LevelCode.Decode("  " + code[..10] + "\n" + code[10..] + "\r\n", out _);

        Assert.True(Pyramid.SameAs(back!));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(EditorModel.MaxColumns)]
    public void The_code_of_a_full_ten_row_level_the_editor_makes_is_under_200_characters(int columns)
    {
        // The worst case: every cell a brick, ten types scattered at random, the longest name, verified.
        int longest = Enumerable.Range(0, 20).Max(seed => LevelCode.Encode(Full(columns, 10, seed)).Length);
        // With a single type the grid is uniform and its code serves as the lower bound for the
        // scattered ones. The upper bound of InRange is inclusive, hence 199 for "under 200".
        int shortest = LevelCode.Encode(Full(columns, 1, 0)).Length;

        Assert.InRange(longest, shortest, 199);
    }

    [Fact]
    public void Every_single_changed_character_is_refused_as_damaged_or_foreign()
    {
        string code = LevelCode.Encode(Pyramid);
        const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        for (int i = 0; i < code.Length; i++)
        {
            // Tries the characters 1 and 37 places further on, wrapping at 64, so neither can
            // equal the one replaced. For 'A' these are 'B' and 'l'; for '_', the last, they are
            // 'A' and 'k'.
            foreach (char c in new[] { Alphabet[(Alphabet.IndexOf(code[i], StringComparison.Ordinal) + 1) % 64], Alphabet[(Alphabet.IndexOf(code[i], StringComparison.Ordinal) + 37) % 64] })
            {
                string changed = code[..i] + c + code[(i + 1)..];
                Assert.Null(LevelCode.Decode(changed, out string? error));
                // A change in the prefix makes the text foreign; a change anywhere after it is
                // damage.
                Assert.Equal(i < LevelCode.Prefix.Length ? LevelCode.ForeignMessage : LevelCode.DamagedMessage, error);
            }
        }
    }

    [Fact]
    public void A_code_cut_short_anywhere_is_refused()
    {
        string code = LevelCode.Encode(Pyramid);
        // Starts at 1 because an empty text has a message of its own. "K" alone is foreign, while
        // "KL", the whole prefix with nothing behind it, is already damaged.
        for (int length = 1; length < code.Length; length++)
        {
            Assert.Null(LevelCode.Decode(code[..length], out string? error));
            Assert.Equal(length < LevelCode.Prefix.Length ? LevelCode.ForeignMessage : LevelCode.DamagedMessage, error);
        }
    }

    /// <summary>
    /// The cases also fix which refusal wins. A text over the limit is too long even with the right
    /// prefix, and '+' or '/' after the prefix makes it foreign, since those are not in the
    /// URL-safe alphabet. "KLA" has only valid characters but too few to hold one byte, so it
    /// counts as damaged.
    /// </summary>
    public static TheoryData<string?, string> Refused() => new()
    {
        { null, LevelCode.EmptyMessage },
        { "", LevelCode.EmptyMessage },
        { " \n\t ", LevelCode.EmptyMessage },
        { "KL" + new string('A', LevelCode.MaxLength), LevelCode.TooLongMessage },
        { "https://example.com/level?id=3", LevelCode.ForeignMessage },
        { "KLabc+def/", LevelCode.ForeignMessage },
        { "ZZ" + LevelCode.Encode(Pyramid)[2..], LevelCode.ForeignMessage },
        { "KL", LevelCode.DamagedMessage },
        { "KLA", LevelCode.DamagedMessage },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Empty_huge_and_foreign_texts_are_refused_with_their_message(string? text, string message)
    {
        Assert.Null(LevelCode.Decode(text, out string? error));
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(255)]
    public void A_whole_code_of_another_version_says_which_version_it_needs(byte version)
    {
        // Swaps the version byte and then seals the bytes again. Without the new checksum the code
        // would be refused as damaged and the version would never be reported.
        var bytes = Base64Url.DecodeFromChars(LevelCode.Encode(Pyramid).AsSpan(2));
        bytes[0] = version;
        SHA256.HashData(bytes.AsSpan(0, bytes.Length - 4))[..4].CopyTo(bytes.AsSpan(bytes.Length - 4));

        Assert.Null(LevelCode.Decode(LevelCode.Prefix + Base64Url.EncodeToString(bytes), out string? error));
        // The message is a format that takes the version found. Version 0 gets the same message as
        // those above the known ones.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelCode.NewerMessage, version), error);
    }

    /// <summary>The catalogue of a build with the brick kinds: 1 plain, 12 drops a long bar, 81 drops a laser, 1001 explodes.</summary>
    private sealed class KindCatalogue : Korvalis.Data.IStageCatalogue
    {
        public Korvalis.Data.KVBrick? GetBrickData(int id) => id switch
        {
            1 or 12 => new() { ID = id, Hp = 1, Breakable = true, Item = id == 12 ? 1 : 0 },
            81 => new() { ID = id, Hp = 1, Breakable = true, Item = 2 },
            1001 => new() { ID = id, Hp = 1, Breakable = true, Kind = (int)Korvalis.Data.BrickKind.Explosive },
            _ => null,
        };

        /// <summary>
        /// A brick's Item is the id looked up here: 12 leads to the long bar and 81 to the laser.
        /// Plain bricks have Item 0, which finds nothing.
        /// </summary>
        public Korvalis.Data.KVDropItem? GetDropItem(int id) => id switch
        {
            1 => new() { ID = 1, Type = (int)Korvalis.Game.ItemType.LongBar, Value = 150 },
            2 => new() { ID = 2, Type = (int)Korvalis.Game.ItemType.Laser, Value = 8 },
            _ => null,
        };
    }

    [Theory]
    [InlineData('1', 1)]
    [InlineData('a', 1)]
    [InlineData('E', 2)]
    [InlineData('z', 2)]
    public void A_level_with_a_brick_of_a_kind_or_a_newer_item_is_written_as_version_two_which_only_builds_that_know_them_read(char brick, int version)
    {
        // Only one brick in the row differs, so that one alone decides the version. An exploding
        // brick (E) or a laser drop (z) needs 2; a plain brick or a long bar stays at 1.
        var level = Drawn("kinds", 6, 100, 4, ["11" + brick + "1"], new() { ['1'] = 1, ['a'] = 12, ['z'] = 81, ['E'] = 1001 });
        string code = LevelCode.Encode(level, new KindCatalogue());

        Assert.Equal(version, Base64Url.DecodeFromChars(code.AsSpan(2))[0]);
        // Reading takes no catalogue: the ids come back as written, whichever version the code
        // has.
        var back = LevelCode.Decode(code, out string? error);
        Assert.Null(error);
        Assert.Equal(level.Rows, back!.Rows);
    }

    [Fact]
    public void A_well_sealed_body_that_is_malformed_is_refused_as_damaged()
    {
        // A body the checksum vouches for but whose sizes are impossible: 0 columns.
        byte[] body = [0, 5, 100, 4, 0, 1, 0, 0];
        var bytes = new byte[2 + body.Length + 4];
        bytes[0] = LevelCode.Version;
        body.CopyTo(bytes, 2);
        // The seal must be right, because a bad checksum gives the same damaged message and the
        // test would then pass without the sizes being looked at.
        SHA256.HashData(bytes.AsSpan(0, bytes.Length - 4))[..4].CopyTo(bytes.AsSpan(bytes.Length - 4));

        Assert.Null(LevelCode.Decode(LevelCode.Prefix + Base64Url.EncodeToString(bytes), out string? error));
        Assert.Equal(LevelCode.DamagedMessage, error);
    }

    /// <summary>
    /// The flag says whether the changed level still plays like Pyramid. Name, verified time and
    /// empty rows at the bottom do not count. An empty row on top pushes the bricks down, and
    /// another column changes the width from which brick positions are worked out. The moved brick
    /// goes from column 2 to column 1 of the second row, so the number of bricks stays the same.
    /// </summary>
    public static TheoryData<string, Action<CustomLevel>, bool> LayoutChanges => new()
    {
        { "renamed", l => l.Name = "Another name", true },
        { "verified again", l => l.VerifiedSeconds = 40.5f, true },
        { "not verified", l => l.VerifiedSeconds = null, true },
        { "an empty row below", l => l.Rows.Add(new int[l.Columns]), true },
        { "an empty row above", l => l.Rows.Insert(0, new int[l.Columns]), false },
        { "an empty column on the right", l => { l.Columns++; l.Rows = [.. l.Rows.Select(r => (int[])[.. r, 0])]; }, false },
        { "a brick moved", l => (l.Rows[1][2], l.Rows[1][1]) = (0, 1), false },
        { "another brick type", l => l.Rows[3][0] = 1, false },
        { "a faster ball", l => l.BallSpeed++, false },
        { "a wider gap", l => l.BrickGap++, false },
        { "larger bricks", l => l.BrickScale += 10, false },
    };

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void Every_code_of_a_level_that_plays_the_same_has_its_layout_digest_and_a_level_that_plays_otherwise_does_not(string change, Action<CustomLevel> apply, bool same)
    {
        // Some cases write straight into a row's array, so the clone must have rows of its own or
        // Pyramid would change for the other tests.
        var changed = Pyramid.Clone();
        apply(changed);
        string code = LevelCode.Encode(changed);

        // The code differs after each change, even an empty row below, so equal layout cannot be
        // judged by comparing codes.
        Assert.NotEqual(LevelCode.Encode(Pyramid), code);
        // The digest is taken from the decoded level, so it has to survive the code. Pairing the
        // result with the case's name makes a failure say which change broke it.
        Assert.Equal((change, same), (change, LevelCode.Decode(code, out _)!.LayoutDigest().AsSpan().SequenceEqual(Pyramid.LayoutDigest())));
        // SameLayout must give the same answer as the digest, here on the level that was never
        // encoded.
        Assert.Equal((change, same), (change, changed.SameLayout(Pyramid)));
    }
}
