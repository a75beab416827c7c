using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Banqi.Desktop.Platform;

/// <summary>
/// Finds functions a loaded ELF shared library keeps local (not exported) through the file's own
/// symbol table. An address is given only when two exported functions, looked up both ways, land
/// where the loader put them: then the file read is the one in memory and its table is trusted.
/// </summary>
public sealed class ElfSymbols
{
    private const int SymbolSize = 24, SectionSize = 64;
    private const uint SymbolTable = 2;
    private const byte FunctionType = 2;
    private readonly Dictionary<string, ulong> _functions;
    private readonly nint _bias;

    private ElfSymbols(Dictionary<string, ulong> functions, nint bias)
    {
        _functions = functions;
        _bias = bias;
    }

    /// <summary>The address of a function of the library, or zero.</summary>
    public nint Function(string name) => _functions.TryGetValue(name, out var value) ? _bias + (nint)value : 0;

    /// <summary>The table of the library behind a handle; null (with why) where it cannot be trusted.</summary>
    public static ElfSymbols? Open(nint library, string exportedA, string exportedB, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not a Linux library"; return null; }
        if (!NativeLibrary.TryGetExport(library, exportedA, out var a) || !NativeLibrary.TryGetExport(library, exportedB, out var b))
        {
            why = $"{exportedA} or {exportedB} is not exported";
            return null;
        }
        string? path = MappedFile(a);
        if (path is null) { why = "the library's file is not in the process map"; return null; }
        Dictionary<string, ulong> functions;
        try { functions = ReadFunctions(File.ReadAllBytes(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or InvalidDataException)
        {
            why = $"{path} cannot be read: {ex.Message}";
            return null;
        }
        if (!functions.TryGetValue(exportedA, out var va) || !functions.TryGetValue(exportedB, out var vb))
        {
            why = $"{path} has no symbol table";
            return null;
        }
        nint bias = a - (nint)va;
        if (b - (nint)vb != bias) { why = $"{path} does not match the library in memory"; return null; }
        return new ElfSymbols(functions, bias);
    }

    /// <summary>The file mapped at an address, from the process's own map.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong start = Convert.ToUInt64(line[..dash], 16), end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>Function symbols of a 64-bit little-endian ELF file, by name.</summary>
    public static Dictionary<string, ulong> ReadFunctions(byte[] elf)
    {
        var functions = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var section = span.Slice(checked((int)(sectionTable + i * SectionSize)), SectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var symbols = span.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..])),
                checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = span.Slice(checked((int)(sectionTable + link * SectionSize)), SectionSize);
            var names = span.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..])),
                checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..])));
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var symbol = symbols.Slice(s, SymbolSize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xf) != FunctionType || value == 0) continue;
                var name = names[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                int nul = name.IndexOf((byte)0);
                functions.TryAdd(System.Text.Encoding.ASCII.GetString(nul < 0 ? name : name[..nul]), value);
            }
        }
        return functions;
    }
}
