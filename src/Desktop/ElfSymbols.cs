/*
 * Parses the file as raw bytes in one pass: the header leads to the section table, each symbol
 * table found there leads to its linked string table, and each named entry is matched against the
 * wanted names. Find is the only entry point and keeps no state. Data that fails a check is
 * skipped, so a caller sees a missing name rather than an error; failures to read the file itself
 * are not caught.
 */
using System.Buffers.Binary;
using System.Text;

namespace CrumpleZone.Desktop;

/// <summary>
/// Reads the full symbol table (<c>.symtab</c>) of a 64-bit little-endian ELF shared library: the offsets of
/// functions the library has but does not export.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>
    /// The ELF section type of a full symbol table; the exported-only dynamic table has another
    /// type and is passed over.
    /// </summary>
    private const int SymTab = 2;

    /// <summary>The offsets (from the library's load address) of the named symbols that are in the table.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found; // not a 64-bit little-endian ELF file
        var span = elf.AsSpan();
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3a..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3c..]);
        // An entry must hold at least 64 bytes because the fields below are read up to offset 0x38
        // plus 8.
        if (entrySize < 64 || sectionsAt <= 0 || sectionsAt + (long)entrySize * count > elf.Length) return found;

        for (var i = 0; i < count; i++)
        {
            var section = span.Slice((int)(sectionsAt + (long)i * entrySize), entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymTab) continue;
            var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            // The link field is the index of the section that holds this table's names.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var symbolSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            if (link >= count || symbolSize < 24 || at < 0 || at + size > elf.Length) continue;
            var strings = span.Slice((int)(sectionsAt + (long)link * entrySize), entrySize);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt < 0 || stringsAt + stringsSize > elf.Length) continue;
            var table = span.Slice((int)stringsAt, (int)stringsSize);

            // A partial entry at the end is ignored: 60 bytes with 24-byte symbols give two.
            for (var s = at; s + symbolSize <= at + size; s += symbolSize)
            {
                var symbol = span.Slice((int)s, (int)symbolSize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // Name offset 0 means the symbol has no name.
                if (nameAt <= 0 || nameAt >= table.Length) continue;
                var end = table[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(table.Slice(nameAt, end));
                // If a name occurs twice, the later entry wins.
                if (names.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }
}
