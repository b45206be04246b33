using System.Runtime.InteropServices;

namespace Tovasko.Runtime;

/// Makes a rename inside a folder durable: on Linux a rename reaches the disk only once the
/// folder itself is flushed, and .NET cannot open a folder to flush it, so this asks the C
/// library. Elsewhere it does nothing (Windows has no such call for folders).
static class FolderSync
{
    const int ReadOnly = 0;

    // The C library by its soname: the bare "libc.so" is a linker script, present only where
    // the development files are installed.
    const string Libc = "libc.so.6";

    /// Flushes the folder's entries; false when the platform cannot or the call failed, which
    /// callers may ignore: the file's own data is already on disk.
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var fd = Open(folder, ReadOnly);
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Plain imports: the generated kind would need unsafe code in the runtime for three calls.
#pragma warning disable SYSLIB1054
    [DllImport(Libc, EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(Libc, EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport(Libc, EntryPoint = "close")]
    static extern int Close(int fd);
#pragma warning restore SYSLIB1054
}
