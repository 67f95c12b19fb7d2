using System.Buffers.Text;
using System.IO.Compression;
using System.Security.Cryptography;
using Korvalis.Data;

namespace Korvalis.Levels;

/// <summary>
/// A level as a short text to share: "KL" and then, in the URL-safe Base64 alphabet without
/// padding, the code version, how the body is stored (as is, or deflated when that is
/// shorter), the body, and a checksum (the first four bytes of the SHA-256 of everything
/// before it). The envelope (prefix, version byte first, checksum last) stays the same in
/// every version, so a code of a later version is told apart from a damaged one.
/// </summary>
/// <remarks>
/// The body of version 1: the name (UTF-8 with its length, cleaned as My levels keep names), ball speed, brick scale, gap,
/// columns, rows, the palette (count and brick type IDs), every cell as a palette index in
/// as few bits as the palette needs, row by row, and the verified clear time in milliseconds
/// (0 when not verified). Numbers are unsigned in 7-bit groups. Decoding checks the form only;
/// whether the level can be played is the level check's question.
/// Version 2 has the same body; a level is written as version 2 when one of its brick types has a
/// kind (explosive, regrowing, ...) or drops one of the newer items (catch and after), which a build
/// that reads only version 1 could not play, so such a build refuses the code as a newer one.
/// </remarks>
public static class LevelCode
{
    public const string Prefix = "KL";
    /// <summary>The highest code version this build reads and writes.</summary>
    public const int Version = 2;

    /// <summary>The version of a level whose bricks are all plain ones dropping the first items: builds before the kinds read it too.</summary>
    public const int FirstVersion = 1;

    /// <summary>The first item type that came with version 2.</summary>
    private const int FirstNewerItemType = 11;

    /// <summary>No text longer than this is read as a code.</summary>
    public const int MaxLength = 2000;

    public const string EmptyMessage = "There is no level code here: copy a level code first.";
    public const string TooLongMessage = "This text is too long to be a level code.";
    public const string ForeignMessage = "This is not a Korvalis level code.";
    public const string DamagedMessage = "This level code is damaged: part of it is missing or was changed.";
    public const string NewerMessage = "This level code was made by a newer version of the game (code version {0}); this game reads versions 1 and 2.";

    private const int MaxRows = 200;
    private const int MaxBody = 64 * 1024;
    private const int ChecksumLength = 4;
    private const byte Stored = 0;
    private const byte Deflated = 1;

    /// <param name="catalogue">The brick and drop-item tables the level's IDs name, which tell whether the
    /// level needs version 2; without them the level is taken to use the first bricks only.</param>
    public static string Encode(CustomLevel level, IStageCatalogue? catalogue = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var palette = level.Palette();
        if (palette.Count > CustomLevel.MaxBrickTypes)
            throw new InvalidOperationException("A level uses at most " + CustomLevel.MaxBrickTypes + " brick types.");
        var body = new CodeWriter();
        body.Text(MyLevels.CleanName(level.Name));
        body.Number(level.BallSpeed);
        body.Number(level.BrickScale);
        body.Number(level.BrickGap);
        body.Number(level.Columns);
        body.Number(level.Rows.Count);
        body.Number(palette.Count);
        foreach (int id in palette)
            body.Number(id);
        int width = CellBits(palette.Count);
        foreach (var row in level.Rows)
        {
            for (int c = 0; c < level.Columns; c++)
                body.Bits(palette.IndexOf(row[c]) + 1, width);
        }
        body.Number(level.VerifiedSeconds is float s ? Math.Max(1, (int)MathF.Round(s * 1000f)) : 0);

        byte[] plain = body.ToArray();
        byte[] packed = Deflate(plain);
        bool deflate = packed.Length < plain.Length;
        byte[] stored = deflate ? packed : plain;
        var bytes = new byte[2 + stored.Length + ChecksumLength];
        bytes[0] = (byte)VersionFor(palette, catalogue);
        bytes[1] = deflate ? Deflated : Stored;
        stored.CopyTo(bytes, 2);
        Checksum(bytes.AsSpan(0, bytes.Length - ChecksumLength)).CopyTo(bytes.AsSpan(bytes.Length - ChecksumLength));
        return Prefix + Base64Url.EncodeToString(bytes);
    }

    /// <summary>Reads a code; blanks and line breaks anywhere in it are ignored, as a pasted code may carry them.</summary>
    /// <param name="error">Why the code was refused, in words for the player; null when it was read.</param>
    public static CustomLevel? Decode(string? text, out string? error)
    {
        string code = string.Concat((text ?? "").Where(c => !char.IsWhiteSpace(c)));
        error = code.Length == 0 ? EmptyMessage
            : code.Length > MaxLength ? TooLongMessage
            : !code.StartsWith(Prefix, StringComparison.Ordinal) || !code.AsSpan(Prefix.Length).ContainsOnlyUrlSafe() ? ForeignMessage
            : null;
        if (error is not null)
            return null;
        string data = code[Prefix.Length..];
        byte[] bytes;
        try
        {
            bytes = Base64Url.DecodeFromChars(data);
        }
        catch (FormatException)
        {
            error = DamagedMessage;
            return null;
        }
        // A last character that differs only in bits the bytes do not use must not pass as the same code.
        if (bytes.Length < 2 + ChecksumLength || Base64Url.EncodeToString(bytes) != data
            || !Checksum(bytes.AsSpan(0, bytes.Length - ChecksumLength)).SequenceEqual(bytes.AsSpan(bytes.Length - ChecksumLength)))
        {
            error = DamagedMessage;
            return null;
        }
        if (bytes[0] is < FirstVersion or > Version)
        {
            error = string.Format(System.Globalization.CultureInfo.InvariantCulture, NewerMessage, bytes[0]);
            return null;
        }
        try
        {
            var stored = bytes[2..^ChecksumLength];
            var body = bytes[1] switch
            {
                Stored => stored,
                Deflated => Inflate(stored),
                _ => throw new InvalidDataException("Unknown storage."),
            };
            return Read(new CodeReader(body));
        }
        catch (InvalidDataException)
        {
            error = DamagedMessage;
            return null;
        }
    }

    /// <summary>Version 2 for a palette with a brick of a kind or one dropping a newer item; version 1 otherwise.</summary>
    private static int VersionFor(List<int> palette, IStageCatalogue? catalogue)
    {
        if (catalogue is null)
            return FirstVersion;
        foreach (int id in palette)
        {
            if (catalogue.GetBrickData(id) is not { } brick)
                continue;
            if (brick.Kind != 0 || (brick.Item != 0 && catalogue.GetDropItem(brick.Item) is { Type: >= FirstNewerItemType }))
                return Version;
        }
        return FirstVersion;
    }

    private static CustomLevel Read(CodeReader reader)
    {
        var level = new CustomLevel
        {
            Name = reader.Text(CustomLevel.MaxNameLength * 4),
            BallSpeed = reader.Number(),
            BrickScale = reader.Number(),
            BrickGap = reader.Number(),
            Columns = reader.Number(),
        };
        int rows = reader.Number();
        int count = reader.Number();
        if (level.Name.Length > CustomLevel.MaxNameLength || level.Columns is < 1 or > CustomLevel.MaxColumns || rows is < 1 or > MaxRows || count > CustomLevel.MaxBrickTypes)
            throw new InvalidDataException("A size is out of range.");
        var palette = new int[count];
        for (int i = 0; i < count; i++)
            palette[i] = reader.Number();
        int width = CellBits(count);
        for (int r = 0; r < rows; r++)
        {
            var row = new int[level.Columns];
            for (int c = 0; c < level.Columns; c++)
            {
                int index = reader.Bits(width);
                row[c] = index == 0 ? 0 : index <= count ? palette[index - 1] : throw new InvalidDataException("A cell names no palette slot.");
            }
            level.Rows.Add(row);
        }
        reader.Align();
        int millis = reader.Number();
        level.VerifiedSeconds = millis > 0 ? millis / 1000f : null;
        if (!reader.AtEnd || !level.Palette().SequenceEqual(palette))
            throw new InvalidDataException("The body does not end where it should.");
        return level;
    }

    private static int CellBits(int paletteCount)
    {
        int bits = 0;
        while ((1 << bits) <= paletteCount)
            bits++;
        return bits;
    }

    private static byte[] Checksum(ReadOnlySpan<byte> data) => SHA256.HashData(data)[..ChecksumLength];

    private static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(data);
        return output.ToArray();
    }

    /// <summary>Inflates at most <see cref="MaxBody"/> bytes, so a crafted code cannot make the game fill its memory.</summary>
    private static byte[] Inflate(byte[] data)
    {
        using var input = new MemoryStream(data);
        using var inflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[4096];
        int read;
        while ((read = inflate.Read(buffer)) > 0)
        {
            output.Write(buffer, 0, read);
            if (output.Length > MaxBody)
                throw new InvalidDataException("The body is too large.");
        }
        return output.ToArray();
    }
}
