using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mendland.Desktop.Input;

/// <summary>
/// Mouse-button and key events in the order they happened, taken from the window library's own
/// event callbacks. The window library keeps only one button and key state per frame, so a press
/// and a release that both arrive between two frames leave no trace in it; its callbacks see every
/// event. They are not exported by the native library, so on Linux this finds them in the library's
/// symbol table (the library is loaded already; its file is read once), puts a recorder in front of
/// the library's own handlers and passes every event on to them, so the library's state stays as
/// it was. Where that cannot be done (another system, a stripped or different library) nothing is
/// installed and the window falls back to the once-a-frame state.
/// </summary>
internal static unsafe class NativeInputEvents
{
    private const int Press = 1;
    private const int Release = 0;

    private static readonly List<RawInputEvent> s_events = [];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_libraryMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_libraryKey;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setMouse;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setKey;
    private static nint s_window;

    /// <summary>True while the recorder is in place.</summary>
    public static bool IsInstalled => s_window != 0;

    /// <summary>
    /// Finds the window library's event functions: reads the loaded library's file and its symbol
    /// table, the slow part of installing the recorder, and makes no window call, so it may run
    /// on any thread, before the window opens too.
    /// </summary>
    public static Functions Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new Functions(0, 0, 0, "ordered input events are taken only on Linux");
        }

        try
        {
            nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint poll = NativeLibrary.GetExport(library, "PollInputEvents");
            nint init = NativeLibrary.GetExport(library, "InitWindow");
            string? path = MappedFile(poll);
            if (path is null)
            {
                return new Functions(0, 0, 0, "the window library's file was not found among the mapped files");
            }

            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), ["PollInputEvents", "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"]);
            if (symbols.Count != 5)
            {
                return new Functions(0, 0, 0, "the window library's event functions are not in its symbol table");
            }

            // The load address, found from one exported function and checked against another.
            nint start = poll - (nint)symbols["PollInputEvents"];
            if (start + (nint)symbols["InitWindow"] != init)
            {
                return new Functions(0, 0, 0, "the window library's symbol table does not match the loaded library");
            }

            return new Functions(start + (nint)symbols["glfwGetCurrentContext"], start + (nint)symbols["glfwSetMouseButtonCallback"], start + (nint)symbols["glfwSetKeyCallback"], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidDataException)
        {
            return new Functions(0, 0, 0, "the window library's event functions could not be reached: " + e.Message);
        }
    }

    /// <summary>
    /// Puts the recorder in front of the window library's handlers of the open window (on the
    /// window's thread), with the functions <see cref="Find"/> found, or finds them now; returns
    /// why it could not (the window then reads the once-a-frame state), or null.
    /// </summary>
    public static string? TryInstall(Functions? found = null)
    {
        if (IsInstalled)
        {
            return null;
        }

        var functions = found ?? Find();
        if (functions.Why is { } why)
        {
            return why;
        }

        var current = (delegate* unmanaged[Cdecl]<nint>)functions.CurrentContext;
        nint window = current();
        if (window == 0)
        {
            return "no window is open";
        }

        s_setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions.SetMouseButtonCallback;
        s_setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions.SetKeyCallback;
        s_libraryMouse = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        s_libraryKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)s_setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        s_window = window;
        s_events.Clear();
        return null;
    }

    /// <summary>Gives the library its own handlers back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!IsInstalled)
        {
            return;
        }

        s_setMouse(s_window, (nint)s_libraryMouse);
        s_setKey(s_window, (nint)s_libraryKey);
        s_window = 0;
        s_events.Clear();
    }

    /// <summary>Moves the events recorded since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<RawInputEvent> into)
    {
        into.AddRange(s_events);
        s_events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // The library's handler runs first; the position is where its last motion event put the
        // pointer, which is where this press or release happened.
        if (s_libraryMouse != null)
        {
            s_libraryMouse(window, button, action, mods);
        }

        if (action is Press or Release)
        {
            s_events.Add(new RawInputEvent(RawInputKind.MouseButton, button, action == Press, Raylib.GetMousePosition()));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_libraryKey != null)
        {
            s_libraryKey(window, key, scancode, action, mods);
        }

        // Repeats of a held key are not new presses.
        if (action is Press or Release)
        {
            s_events.Add(new RawInputEvent(RawInputKind.Key, key, action == Press, Vector2.Zero));
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from the process's map list.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal);
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash || slash < 0)
            {
                continue;
            }

            if (ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var from)
                && ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var to)
                && at >= from && at < to)
            {
                return line[slash..];
            }
        }

        return null;
    }

    /// <summary>Reads function symbols out of a 64-bit little-endian ELF file's symbol table.</summary>
    internal static class ElfSymbols
    {
        private const int SymbolTable = 2;
        private const int FunctionType = 2;

        /// <summary>The values of those of <paramref name="names"/> that are functions in the file's full symbol table.</summary>
        /// <exception cref="InvalidDataException">The file is not a 64-bit little-endian ELF file, or its tables run past its end.</exception>
        public static Dictionary<string, ulong> Read(byte[] file, IReadOnlyCollection<string> names)
        {
            var span = file.AsSpan();
            if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            {
                throw new InvalidDataException("not a 64-bit little-endian ELF file");
            }

            ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (int i = 0; i < sectionCount; i++)
            {
                var section = Slice(span, sectionsAt + ((ulong)i * (ulong)sectionSize), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                {
                    continue;
                }

                var table = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
                var stringsHeader = Slice(span, sectionsAt + ((ulong)link * (ulong)sectionSize), 64);
                var strings = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[24..]), BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[32..]));
                for (int at = 0; at + 24 <= table.Length; at += 24)
                {
                    var symbol = table.Slice(at, 24);
                    if ((symbol[4] & 0xF) != FunctionType)
                    {
                        continue;
                    }

                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    if (nameAt >= strings.Length)
                    {
                        continue;
                    }

                    var rest = strings[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    string name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                    if (names.Contains(name))
                    {
                        found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    }
                }
            }

            return found;
        }

        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong length)
        {
            if (offset > (ulong)file.Length || length > (ulong)file.Length - offset)
            {
                throw new InvalidDataException("a table runs past the end of the file");
            }

            return file.Slice((int)offset, (int)length);
        }
    }

    /// <summary>The window library's functions the recorder needs (their addresses), or why they were not found.</summary>
    internal readonly record struct Functions(nint CurrentContext, nint SetMouseButtonCallback, nint SetKeyCallback, string? Why);
}
