using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Nosh.Engine.Input;
using Raylib_cs;

namespace Nosh.App.Input;

/// <summary>
/// Every press and release of the mouse's left button, as the window system reports them.
/// raylib tells a press from the button's state at two polls of the window's events, so a
/// click pressed and released between two polls (a quick click, a touchpad's tap) never
/// shows; the windowing layer inside raylib reports each one to a callback, though. raylib
/// does not export the function that sets that callback, but its Linux and macOS libraries
/// keep it in their symbol tables: found there, this puts a callback in front of raylib's
/// own, which it then calls, so that raylib sees everything as before. On Windows the
/// window's messages are read instead (<see cref="WindowMessageHook"/>). Where neither can
/// be done (another platform, another build of raylib) nothing is added, and the presses
/// raylib sees at its polls are all the game gets.
/// </summary>
internal static unsafe partial class MouseButtonHook
{
    private const int LeftButton = 0;
    /// <summary>The windowing layer's action for a press; a release is 0.</summary>
    private const int PressAction = 1;
    /// <summary>A raylib function that its library exports, whose place gives where the library was loaded.</summary>
    private const string ExportedFunction = "GetWindowHandle";
    private const string SetCallbackFunction = "glfwSetMouseButtonCallback";
    /// <summary>The windowing layer's window current on this thread: raylib's one window, which raylib's handle is not on macOS.</summary>
    private const string CurrentWindowFunction = "glfwGetCurrentContext";

    private static delegate* unmanaged<nint, int, int, int, void> s_raylibCallback;
    private static nint s_window;
    private static PressQueue? s_queue;

    /// <summary>Sends the left button's presses and releases to <paramref name="queue"/> from now on; false where that cannot be done.</summary>
    public static bool TryInstall(PressQueue queue)
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        // On Windows raylib's handle is the system's own window, whose messages can be read.
        if (OperatingSystem.IsWindows()) return WindowMessageHook.TryInstall(window, queue);
        if (window == s_window)
        {
            s_queue = queue;
            return true;
        }
        if (FindFunctions() is not { } functions) return false;
        // On macOS raylib's handle is the Cocoa window; the windowing layer's own is the current one.
        var layerWindow = OperatingSystem.IsMacOS() ? ((delegate* unmanaged<nint>)functions.CurrentWindow)() : window;
        if (layerWindow == 0) return false;
        s_queue = queue;
        s_window = window;
        var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)functions.SetCallback;
        s_raylibCallback = set(layerWindow, &OnButton);
        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && s_queue != null)
        {
            if (action == PressAction) s_queue.Press();
            else s_queue.Release();
        }
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
    }

    /// <summary>
    /// Where the function that sets the callback lies in memory, and on macOS the one that
    /// gives the current window, from raylib's symbol table; null when they are not there.
    /// </summary>
    private static (nint SetCallback, nint CurrentWindow)? FindFunctions()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
            if (!NativeLibrary.TryGetExport(library, ExportedFunction, out var exported)) return null;
            Dictionary<string, ulong> symbols;
            if (OperatingSystem.IsLinux())
            {
                if (LibraryFile(exported) is not { } file) return null;
                symbols = ElfSymbols.Functions(File.ReadAllBytes(file), ExportedFunction, SetCallbackFunction);
            }
            else if (OperatingSystem.IsMacOS())
            {
                if (dladdr(exported, out var loaded) == 0 || loaded.FileName == 0 || Marshal.PtrToStringUTF8(loaded.FileName) is not { } file) return null;
                symbols = MachOSymbols.Defined(File.ReadAllBytes(file), RuntimeInformation.ProcessArchitecture, out var headerAddress, ExportedFunction, SetCallbackFunction, CurrentWindowFunction);
                if (!symbols.TryGetValue(ExportedFunction, out var value) || !symbols.ContainsKey(CurrentWindowFunction)) return null;
                // The file read must be the one loaded: its header lies where the loader put it.
                if (loaded.FileBase - (nint)headerAddress != exported - (nint)value) return null;
            }
            else
            {
                return null;
            }
            if (!symbols.TryGetValue(ExportedFunction, out var exportedValue) || !symbols.TryGetValue(SetCallbackFunction, out var setValue)) return null;
            // Each function lies as far from the exported one in memory as in the file.
            var currentWindow = symbols.TryGetValue(CurrentWindowFunction, out var currentValue) ? exported - (nint)exportedValue + (nint)currentValue : 0;
            return (exported - (nint)exportedValue + (nint)setValue, currentWindow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>What the loader knows of an address: the file and where it was loaded, and the nearest symbol.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedAddress
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("/usr/lib/libSystem.B.dylib")]
    private static partial int dladdr(nint address, out LoadedAddress loaded);

    /// <summary>The file mapped at <paramref name="address"/>, from the process's memory map.</summary>
    private static string? LibraryFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset device inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            var start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if ((ulong)address >= start && (ulong)address < end) return parts[5].Trim();
        }
        return null;
    }

    /// <summary>The values of named functions in a 64-bit little-endian ELF file's full symbol table.</summary>
    private static class ElfSymbols
    {
        private const int SymbolTable = 2;
        private const int FunctionType = 2;
        private const int SectionHeaderSize = 64;
        private const int SymbolSize = 24;

        public static Dictionary<string, ulong> Functions(byte[] elf, params string[] names)
        {
            if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
                throw new FormatException("not a 64-bit little-endian ELF file");
            var sections = (int)U64(elf, 0x28);
            var count = U16(elf, 0x3c);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var header = sections + i * SectionHeaderSize;
                if (U32(elf, header + 4) != SymbolTable) continue;
                var offset = (int)U64(elf, header + 24);
                var size = (int)U64(elf, header + 32);
                var strings = (int)U64(elf, sections + (int)U32(elf, header + 40) * SectionHeaderSize + 24);
                for (var symbol = offset; symbol + SymbolSize <= offset + size; symbol += SymbolSize)
                {
                    if ((elf[symbol + 4] & 0xf) != FunctionType) continue;
                    var name = Name(elf, strings + (int)U32(elf, symbol));
                    if (Array.IndexOf(names, name) >= 0) found[name] = U64(elf, symbol + 8);
                }
            }
            return found;
        }

        private static string Name(byte[] elf, int at)
        {
            var end = Array.IndexOf(elf, (byte)0, at);
            return System.Text.Encoding.ASCII.GetString(elf, at, (end < 0 ? elf.Length : end) - at);
        }

        private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
        private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
        private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
    }
}
