/*
 * Follows the offsets in an executable's headers through a byte array of the whole file, reading
 * numbers as little-endian. PeHasIcon goes from the PE header to the resource directory and
 * searches its top level; MachO walks the load commands. A file with another signature gives false
 * or (0, false) instead of an exception.
 */
using System.Buffers.Binary;

namespace Korvalis.Package.Tests;

/// <summary>Just enough of the Windows and macOS executable formats to check what a release's programs carry.</summary>
internal static class ExecutableFiles
{
    private const int IconGroup = 14;
    private const uint CodeSignature = 0x1D;

    /// <summary>Whether a PE file's resources hold an icon group, the icon Explorer shows.</summary>
    public static bool PeHasIcon(byte[] pe)
    {
        int header = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        if (!pe.AsSpan(header, 4).SequenceEqual("PE\0\0"u8))
            return false;
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 6));
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 20));
        int optional = header + 24;
        // 0x20B marks PE32+, whose optional header has 16 more bytes before the data directories,
        // hence 112 rather than 96.
        bool plus = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(optional)) == 0x20B;
        int directories = optional + (plus ? 112 : 96);
        // The resource table is directory 2, at 8 bytes a directory; address 0 means the program
        // has no resources.
        uint resourceRva = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(directories + (2 * 8)));
        if (resourceRva == 0)
            return false;
        for (int i = 0; i < sections; i++)
        {
            int s = optional + optionalSize + (40 * i);
            uint va = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(s + 12));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(s + 8));
            uint raw = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(s + 20));
            if (resourceRva < va || resourceRva >= va + size)
                continue;
            // Turns the address in memory into an offset in the file: with va 0x5000, raw 0x3000
            // and a resource address of 0x5010, the root lies at 0x3010.
            int root = (int)(raw + (resourceRva - va));
            int named = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(root + 12));
            int ids = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(root + 14));
            // Named entries come before those with a number, and only a number can equal
            // IconGroup, so the search starts behind the named ones.
            for (int e = named; e < named + ids; e++)
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(root + 16 + (8 * e))) == IconGroup)
                    return true;
            }
        }
        return false;
    }

    /// <summary>A thin 64-bit Mach-O file's CPU type and whether it is signed (macOS on Arm runs only signed code).</summary>
    public static (uint Cpu, bool Signed) MachO(byte[] file)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != 0xFEEDFACF)
            return (0, false);
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4));
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            // Only the presence of the command is looked at; the signature itself is not verified.
            if (command == CodeSignature)
                return (cpu, true);
            // Each command states its own size in its second field, which leads to the next one.
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
        }
        return (cpu, false);
    }
}
