using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Driftmark.Engine;

/// <summary>
/// Counts every mouse-button press and release the window sees. The window library keeps only the button's state
/// at the end of each batch of events, so a click whose press and release arrive in one batch (a touchpad tap, a
/// quick click) would leave no trace; this listens to the events themselves by putting a listener of ours in front
/// of the library's own, which it then calls as before. The listener's entry point is found in the library file's
/// symbol table; where that cannot be done (another system, a stripped build) nothing is installed and the buttons
/// are sampled once a frame as before.
/// </summary>
internal static unsafe class RaylibMouseEvents
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;
    private static readonly int[] Presses = new int[3];
    private static readonly int[] Releases = new int[3];
    private static bool _tried;
    private static Task<IntPtr>? _lookup;

    public static bool Installed { get; private set; }

    /// <summary>Adds the presses and releases seen since the last call to the report, and starts counting again.</summary>
    public static void Drain(RawInput raw)
    {
        for (int b = 0; b < 3; b++)
        {
            raw.MousePresses[b] += Presses[b];
            raw.MouseReleases[b] += Releases[b];
            Presses[b] = Releases[b] = 0;
        }
    }

    /// <summary>
    /// Starts looking the listener's entry point up in the library file on another thread, once the library is
    /// loaded; the window can open meanwhile, since reading the symbol table takes a while.
    /// </summary>
    public static void BeginLookup() => _lookup ??= Task.Run(() => FindLocalFunction("glfwSetMouseButtonCallback"));

    /// <summary>Installs the listener once the window exists; later calls do nothing.</summary>
    public static void TryInstall()
    {
        if (_tried || !Raylib.IsWindowReady()) return;
        _tried = true;
        try
        {
            IntPtr window = (IntPtr)Raylib.GetWindowHandle();
            BeginLookup();
            IntPtr setCallback = _lookup!.GetAwaiter().GetResult();
            if (window == IntPtr.Zero || setCallback == IntPtr.Zero)
            {
                Log.Info("Mouse buttons are sampled once a frame (the window library's button events cannot be reached here)");
                return;
            }
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>,
                delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setCallback;
            _previous = set(window, &OnMouseButton);
            Installed = true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Listening to mouse-button events");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // Button numbers are the library's: 0 left, 1 right, 2 middle; action 1 is a press, 0 a release.
        if (button is >= 0 and < 3)
        {
            if (action == 1) Presses[button]++;
            else if (action == 0) Releases[button]++;
        }
        if (_previous != null) _previous(window, button, action, mods);
    }

    /// <summary>
    /// The address of a function the library holds but does not export: its offset in the file's symbol table,
    /// moved by where two exported functions were loaded (both must agree, or nothing is returned).
    /// </summary>
    private static IntPtr FindLocalFunction(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        string? path = LoadedLibraryPath("libraylib");
        if (path == null || !NativeLibrary.TryLoad(path, out IntPtr handle)) return IntPtr.Zero;
        Dictionary<string, ulong>? symbols = ElfFunctionSymbols(path, new[] { name, "InitWindow", "GetWindowHandle" });
        if (symbols == null || !symbols.TryGetValue(name, out ulong target)) return IntPtr.Zero;
        if (!symbols.TryGetValue("InitWindow", out ulong a) || !symbols.TryGetValue("GetWindowHandle", out ulong b)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(handle, "InitWindow", out IntPtr ea) || !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out IntPtr eb))
            return IntPtr.Zero;
        long baseA = (long)ea - (long)a, baseB = (long)eb - (long)b;
        if (baseA != baseB) return IntPtr.Zero;
        return new IntPtr(baseA + (long)target);
    }

    private static string? LoadedLibraryPath(string stem)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (slash < 0) continue;
                string file = line[slash..].Trim();
                if (Path.GetFileName(file).StartsWith(stem, StringComparison.Ordinal) && file.Contains(".so", StringComparison.Ordinal)) return file;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Values of the named function symbols of a 64-bit little-endian ELF file's full symbol table.</summary>
    private static Dictionary<string, ulong>? ElfFunctionSymbols(string path, string[] names)
    {
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        ulong shoff = BitConverter.ToUInt64(f, 0x28);
        int shentsize = BitConverter.ToUInt16(f, 0x3A), shnum = BitConverter.ToUInt16(f, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)f.Length) return null;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < shnum; s++)
        {
            int h = (int)shoff + s * shentsize;
            if (BitConverter.ToUInt32(f, h + 4) != 2) continue; // the full symbol table
            ulong off = BitConverter.ToUInt64(f, h + 0x18), size = BitConverter.ToUInt64(f, h + 0x20);
            int link = (int)BitConverter.ToUInt32(f, h + 0x28);
            if (link >= shnum || off + size > (ulong)f.Length) return null;
            int sh = (int)shoff + link * shentsize;
            ulong stroff = BitConverter.ToUInt64(f, sh + 0x18), strsize = BitConverter.ToUInt64(f, sh + 0x20);
            if (stroff + strsize > (ulong)f.Length) return null;
            for (ulong e = off; e + 24 <= off + size; e += 24)
            {
                int i = (int)e;
                if ((f[i + 4] & 0xF) != 2) continue; // functions only
                uint nameOff = BitConverter.ToUInt32(f, i);
                if (nameOff >= strsize) continue;
                int start = (int)(stroff + nameOff), end = start;
                while (end < (int)(stroff + strsize) && f[end] != 0) end++;
                string n = System.Text.Encoding.ASCII.GetString(f, start, end - start);
                if (wanted.Contains(n)) found[n] = BitConverter.ToUInt64(f, i + 8);
            }
        }
        return found;
    }
}
