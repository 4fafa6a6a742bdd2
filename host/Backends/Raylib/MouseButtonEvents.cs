using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Every press and release of the mouse buttons, in order, as the window system reported them.
/// raylib keeps only each button's state at the end of its event poll, so a quick click whose
/// press and release both fall between two frames (a touchpad tap, a click during a stall) would
/// leave no trace. On Linux this listens to the button events of raylib's own GLFW, which is
/// linked into libraylib without exports: the setter is found by name in the library's symbol
/// table, checked against an exported function, and raylib's handler is called on as before.
/// Where that cannot be done, <see cref="TryInstall"/> says so and the backend samples the state.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    /// <summary>One button change with the pointer's window position at that moment.</summary>
    public readonly record struct Change(int Button, bool Down, System.Numerics.Vector2 At);

    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibHandler;
    static readonly Queue<Change> Changes = new();
    static IntPtr listenedWindow;

    /// <summary>True while the events of the open window are heard (each new window is hooked anew).</summary>
    public static bool Installed => listenedWindow != IntPtr.Zero && listenedWindow == (IntPtr)Raylib.GetWindowHandle();

    /// <summary>Forgets the window (it is closing) and anything it left unread.</summary>
    public static void Forget()
    {
        listenedWindow = IntPtr.Zero;
        Changes.Clear();
    }

    /// <summary>Changes reported since the last call, oldest first (the window thread only).</summary>
    public static bool TryTake(out Change change) => Changes.TryDequeue(out change);

    // Where libraylib is and where its button setter lies in it, read from the file (a few megabytes).
    readonly record struct Setter(ulong Base, ulong At, string? Problem);

    static Task<Setter>? lookUp;

    /// <summary>Starts reading the library's symbol table on another thread, so opening the window does not wait for it.</summary>
    public static void LookUpAhead() => lookUp ??= Task.Run(LookUp);

    /// <summary>Starts listening; null when it did, else why not (the caller logs it once).</summary>
    public static string? TryInstall()
    {
        if (Installed) return null;
        var setter = (lookUp ??= Task.FromResult(LookUp())).GetAwaiter().GetResult();
        if (setter.Problem is not null) return setter.Problem;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "no window";
        var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)
            (setter.Base + setter.At);
        // Every new window gets raylib's own handler from raylib; ours goes in front of it.
        raylibHandler = set(window, &OnButton);
        listenedWindow = window;
        return null;
    }

    static Setter LookUp()
    {
        if (!OperatingSystem.IsLinux()) return new(0, 0, "button events are heard only on Linux");
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(lib, "InitWindow");
            if (dladdr(initWindow, out var info) == 0 || info.dli_fname == IntPtr.Zero) return new(0, 0, "the raylib library file was not found");
            string path = Marshal.PtrToStringUTF8(info.dli_fname)!;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback");
            if (!symbols.TryGetValue("InitWindow", out ulong initAt) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setAt))
                return new(0, 0, $"'{path}' has no symbol table with the GLFW button setter");
            // The file's addresses must be where the library really is, or the setter would be a guess.
            if ((ulong)info.dli_fbase + initAt != (ulong)initWindow) return new(0, 0, $"'{path}' is not laid out as its symbol table says");
            return new((ulong)info.dli_fbase, setAt, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return new(0, 0, e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW_PRESS = 1, GLFW_RELEASE = 0 (a repeat, if ever sent, is not a change).
        if (action is 0 or 1) Changes.Enqueue(new Change(button, action == 1, Raylib.GetMousePosition()));
        if (raylibHandler != null) raylibHandler(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        // The C library's own field names (dladdr's Dl_info).
#pragma warning disable IDE1006
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
#pragma warning restore IDE1006
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int dladdr(IntPtr address, out DlInfo info);

    /// <summary>The values of named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>();
            var f = File.ReadAllBytes(path);
            if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
                throw new InvalidDataException($"'{path}' is not a 64-bit little-endian ELF file");
            ulong shoff = U64(f, 0x28);
            int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
            var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
            for (int i = 0; i < shnum; i++)
            {
                int sh = Checked(f, shoff + (ulong)(i * shentsize), 64);
                if (U32(f, sh + 4) != 2) continue; // SHT_SYMTAB
                int symOff = Checked(f, U64(f, sh + 0x18), 0), symSize = (int)U64(f, sh + 0x20);
                int strSh = Checked(f, shoff + (ulong)(U32(f, sh + 0x28) * shentsize), 64);
                int strOff = Checked(f, U64(f, strSh + 0x18), 0);
                Checked(f, (ulong)symOff, symSize);
                for (int s = symOff; s + 24 <= symOff + symSize; s += 24)
                {
                    int name = strOff + (int)U32(f, s);
                    for (int w = 0; w < wanted.Length; w++)
                        if (NameIs(f, name, wanted[w])) found[names[w]] = U64(f, s + 8);
                }
            }
            return found;
        }

        static bool NameIs(byte[] f, int at, byte[] name) =>
            at >= 0 && at + name.Length < f.Length && f.AsSpan(at, name.Length).SequenceEqual(name) && f[at + name.Length] == 0;

        static int Checked(byte[] f, ulong at, int length) =>
            at + (ulong)length <= (ulong)f.Length ? (int)at : throw new InvalidDataException("an ELF table lies outside the file");

        static ulong U64(byte[] f, int at) => BitConverter.ToUInt64(f, at);
        static uint U32(byte[] f, int at) => BitConverter.ToUInt32(f, at);
        static int U16(byte[] f, int at) => BitConverter.ToUInt16(f, at);
    }
}
