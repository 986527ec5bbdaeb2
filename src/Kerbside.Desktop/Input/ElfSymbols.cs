/*
 * Finds where functions sit inside a shared library by parsing the file on disk. Find checks the
 * header, walks the section headers to the first symbol table, follows its link to the string
 * table and compares each entry's name with the wanted ones. WindowEvents subtracts the offset of
 * an exported function from its runtime address to get the load address, then adds the other
 * offsets to it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Reads the values of named symbols from an ELF64 shared library's full symbol table
/// (.symtab), which also lists the library's internal functions that it does not export.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Section type of the full table; the dynamic table of exported symbols has type 11 and is
    /// passed over.
    /// </summary>
    private const int SymbolTable = 2;

    /// <summary>
    /// The offsets from the library's load address of each of <paramref name="names"/> (0 where
    /// the table does not list it), or null when the file is no ELF64 library with a symbol table.
    /// </summary>
    public static ulong[]? Find(string file, IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        byte[] elf;
        try
        {
            elf = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Byte 4 must say 64-bit and byte 5 little-endian, because the field offsets and reads
        // below hold only for that layout.
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }
        var span = elf.AsSpan();
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + ((long)sectionSize * sectionCount) > elf.Length)
        {
            return null;
        }
        var wanted = new byte[names.Count][];
        for (var i = 0; i < names.Count; i++)
        {
            wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        }
        for (var s = 0; s < sectionCount; s++)
        {
            var header = span.Slice((int)(sectionsAt + ((long)s * sectionSize)), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }
            var (symbols, symbolsSize) = Range(header);
            // For a symbol table this field is the index of the section that holds its names.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (link >= sectionCount || entrySize < 24)
            {
                return null;
            }
            var (strings, stringsSize) = Range(span.Slice((int)(sectionsAt + ((long)link * sectionSize)), sectionSize));
            if (symbols + symbolsSize > elf.Length || strings + stringsSize > elf.Length)
            {
                return null;
            }
            var found = new ulong[names.Count];
            var names0 = span.Slice((int)strings, (int)stringsSize);
            // Steps by the file's own entry size but reads just the first 24 bytes, so larger
            // entries still parse.
            for (var at = symbols; at + entrySize <= symbols + symbolsSize; at += entrySize)
            {
                var symbol = span.Slice((int)at, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // Name offset 0 marks a symbol without a name.
                if (nameAt <= 0 || nameAt >= names0.Length)
                {
                    continue;
                }
                var rest = names0[nameAt..];
                var end = rest.IndexOf((byte)0);
                // Names end at a zero byte; comparing the whole name keeps a longer one with the
                // same beginning from matching.
                var name = end < 0 ? rest : rest[..end];
                for (var i = 0; i < wanted.Length; i++)
                {
                    if (name.SequenceEqual(wanted[i]))
                    {
                        // The value follows 8 bytes of name offset, type and section index. If a
                        // name occurs twice, the later entry wins.
                        found[i] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    }
                }
            }
            return found;
        }
        return null;
    }

    private static (long Offset, long Size) Range(ReadOnlySpan<byte> header) =>
        ((long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
}
