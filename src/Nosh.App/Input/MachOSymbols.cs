using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Nosh.App.Input;

/// <summary>
/// The values of named symbols in a 64-bit little-endian Mach-O file's full symbol table:
/// what the file defines in its own sections, exported or not. A universal file is read in
/// its part for the given processor. Names are given as C has them, without the leading
/// underscore the table adds. The values are addresses as the file lays itself out, where its
/// header lies at the start of its code segment (<c>headerAddress</c>).
/// </summary>
internal static class MachOSymbols
{
    private const uint Magic64 = 0xfeedfacf;
    private const uint UniversalMagic = 0xcafebabe;
    private const uint UniversalMagic64 = 0xcafebabf;
    private const uint X64Processor = 0x01000007;
    private const uint Arm64Processor = 0x0100000c;
    private const uint SymbolTableCommand = 0x2;
    private const uint SegmentCommand = 0x19;
    private const string CodeSegment = "__TEXT";
    private const int HeaderSize = 32;
    private const int SymbolSize = 16;
    /// <summary>Bits of a symbol's type that mark a debugger's entry, not a symbol.</summary>
    private const byte DebugEntry = 0xe0;
    private const byte KindBits = 0x0e;
    /// <summary>The kind of a symbol defined in one of the file's sections.</summary>
    private const byte InSection = 0x0e;

    public static Dictionary<string, ulong> Defined(byte[] file, Architecture processor, out ulong headerAddress, params string[] names)
    {
        headerAddress = 0;
        var start = Part(file, processor);
        if (U32(file, start) != Magic64) throw new FormatException("not a 64-bit little-endian Mach-O file");
        var commands = U32(file, start + 16);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var command = start + HeaderSize;
        for (var i = 0; i < commands; i++)
        {
            var size = (int)U32(file, command + 4);
            if (size < 8) throw new FormatException("a load command is shorter than its own header");
            if (U32(file, command) == SegmentCommand && Name(file, command + 8, 16) == CodeSegment) headerAddress = U64(file, command + 24);
            if (U32(file, command) == SymbolTableCommand)
            {
                var symbols = start + (int)U32(file, command + 8);
                var count = (int)U32(file, command + 12);
                var strings = start + (int)U32(file, command + 16);
                for (var symbol = symbols; symbol < symbols + count * SymbolSize; symbol += SymbolSize)
                {
                    var type = file[symbol + 4];
                    if ((type & DebugEntry) != 0 || (type & KindBits) != InSection) continue;
                    var name = Name(file, strings + (int)U32(file, symbol));
                    if (name.Length > 1 && name[0] == '_' && Array.IndexOf(names, name[1..]) >= 0) found[name[1..]] = U64(file, symbol + 8);
                }
            }
            command += size;
        }
        return found;
    }

    /// <summary>Where the file's part for <paramref name="processor"/> begins: 0 unless the file is universal.</summary>
    private static int Part(byte[] file, Architecture processor)
    {
        var magic = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (magic != UniversalMagic && magic != UniversalMagic64) return 0;
        var wanted = processor switch
        {
            Architecture.X64 => X64Processor,
            Architecture.Arm64 => Arm64Processor,
            _ => throw new FormatException($"no Mach-O part is read for {processor}"),
        };
        // Each part's entry: processor, its variant, offset and size (64-bit in the wide form), alignment.
        var wide = magic == UniversalMagic64;
        var entrySize = wide ? 32 : 20;
        var parts = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
        for (var i = 0; i < parts; i++)
        {
            var entry = 8 + i * entrySize;
            if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(entry)) != wanted) continue;
            return wide ? checked((int)BinaryPrimitives.ReadUInt64BigEndian(file.AsSpan(entry + 8))) : checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(entry + 8)));
        }
        throw new FormatException($"the universal file has no part for {processor}");
    }

    /// <summary>The text at <paramref name="at"/> up to its first 0, or to <paramref name="most"/> bytes.</summary>
    private static string Name(byte[] file, int at, int most = int.MaxValue)
    {
        var length = Math.Min(most, file.Length - at);
        var end = Array.IndexOf(file, (byte)0, at, length);
        return System.Text.Encoding.ASCII.GetString(file, at, end < 0 ? length : end - at);
    }

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
}
