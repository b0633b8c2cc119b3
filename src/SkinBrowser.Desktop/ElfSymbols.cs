/*
 * Walks an ELF file held in memory: file header, section headers, each symbol table, and the
 * string table that holds its names. Functions returns only the names it found, so callers must
 * check for each one they need. A file of another format, or one whose tables reach past its end,
 * ends the search with what was found so far, while an offset or size too large for an int throws
 * OverflowException.
 */
using System.Buffers.Binary;
using System.Text;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Reads function offsets from the full symbol table of a 64-bit little-endian ELF file, the table that also
/// lists the functions a shared library keeps to itself. An offset added to the library's load base is the
/// function's address in this process.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int SymbolEntrySize = 24;
    private const int SectionHeaderSize = 64;
    /// <summary>
    /// The type sits in the low four bits of a symbol's info byte and the binding in the high four.
    /// 0x12 (global) and 0x02 (local) both pass the test below, which is how functions that are not
    /// exported are found.
    /// </summary>
    private const int FunctionType = 2;

    /// <summary>The offsets of those of <paramref name="names"/> that the file's symbol table lists as functions.</summary>
    public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var file = File.ReadAllBytes(path);
        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return found;
        }
        var span = file.AsSpan();
        var sectionTable = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // The entry size must match because the headers are stepped through in fixed strides of
        // 64. The sum is taken as long so that a table offset near the int limit cannot wrap and
        // pass the check.
        if (BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]) != SectionHeaderSize
            || sectionTable <= 0 || (long)sectionTable + (long)sectionCount * SectionHeaderSize > file.Length)
        {
            return found;
        }
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = span.Slice(sectionTable + i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType)
            {
                continue;
            }
            var (symbols, symbolsSize) = (Offset(section, 24), Offset(section, 32));
            // For a symbol table the link field is the index of the section holding its names, so
            // it must be a valid section number before it is followed.
            var link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (link >= sectionCount || symbols + symbolsSize > file.Length)
            {
                return found;
            }
            var strings = span.Slice(sectionTable + (int)link * SectionHeaderSize, SectionHeaderSize);
            var (text, textSize) = (Offset(strings, 24), Offset(strings, 32));
            if (text + textSize > file.Length)
            {
                return found;
            }
            var nameTable = span.Slice(text, textSize);
            // Only whole entries are read; leftover bytes shorter than 24 at the end of the table
            // are ignored.
            for (var at = symbols; at + SymbolEntrySize <= symbols + symbolsSize; at += SymbolEntrySize)
            {
                var symbol = span.Slice(at, SymbolEntrySize);
                if ((symbol[4] & 0xF) != FunctionType)
                {
                    continue;
                }
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= nameTable.Length)
                {
                    continue;
                }
                var nameBytes = nameTable[nameAt..];
                // Names are stored end to end, each closed by a zero byte. Without one, the name
                // runs to the end of the table.
                var end = nameBytes.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? nameBytes : nameBytes[..end]);
                if (wanted.Contains(name))
                {
                    // The value is the function's offset from the load base, not yet an address.
                    // If a name occurs more than once, the last entry wins.
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Reads a 64-bit field, an offset or a size, at the given byte of a section header. The
    /// checked cast throws where a plain one would cut the value down to a wrong but plausible
    /// position.
    /// </summary>
    private static int Offset(ReadOnlySpan<byte> section, int field) => checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[field..]));
}
