using System.Runtime.InteropServices;

namespace Portcullis.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program (no console opens beside the game), so it starts without a
/// console. Commands started from a terminal print there all the same: the process joins its parent's
/// console, unless its output already goes somewhere (a pipe, a file), which is kept as it is.
/// </summary>
static class WindowsConsole
{
    const int StdOutput = -11, StdError = -12, AttachParent = -1;
    const uint GenericReadWrite = 0x80000000 | 0x40000000, ShareReadWrite = 0x1 | 0x2, OpenExisting = 3, FileTypeUnknown = 0;

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern int AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    static extern int SetStdHandle(int which, IntPtr handle);

    [DllImport("kernel32.dll")]
    static extern uint GetFileType(IntPtr handle);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    static extern IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);

    /// <summary>Call first thing, before anything touches <see cref="Console"/>.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            bool output = Usable(StdOutput), error = Usable(StdError);
            if (output && error) return;
            // started from Explorer there is no parent console, and nothing to print to
            if (AttachConsole(AttachParent) == 0) return;
            var console = CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
            if (console == IntPtr.Zero || console == new IntPtr(-1)) return;
            if (!output) SetStdHandle(StdOutput, console);
            if (!error) SetStdHandle(StdError, console);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    static bool Usable(int which)
    {
        var h = GetStdHandle(which);
        return h != IntPtr.Zero && h != new IntPtr(-1) && GetFileType(h) != FileTypeUnknown;
    }
}
