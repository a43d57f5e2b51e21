using System.Runtime.InteropServices;

namespace BrakmoorRun.Platform;

/// <summary>Tells regular files from directories and special files (FIFOs, sockets, devices) before anything opens them.</summary>
public static unsafe class FileProbe
{
    private const int k_AtFdCwd = -100;
    private const uint k_StatxType = 0x1;
    private const int k_ModeTypeMask = 0xF000;
    private const int k_ModeRegular = 0x8000;
    private const int k_ModeDirectory = 0x4000;
    private const int k_StatxModeOffset = 28;
    private const int k_StatxSize = 256;

    private static bool s_NoStatx = !OperatingSystem.IsLinux();

    /// <summary>The kind of <paramref name="path"/>, following symbolic links.</summary>
    public static FileKind Kind(string path)
    {
        if (!s_NoStatx)
        {
            try
            {
                return KindByStatx(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                s_NoStatx = true;
            }
        }
        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    public static bool IsRegularOrMissing(string path) => Kind(path) is FileKind.Regular or FileKind.Missing;

    // The file's type is only in the mode bits, which the runtime does not expose; statx's layout is
    // the same on every Linux architecture.
    private static FileKind KindByStatx(string path)
    {
        byte* buffer = stackalloc byte[k_StatxSize];
        if (statx(k_AtFdCwd, path, 0, k_StatxType, buffer) != 0)
        {
            return FileKind.Missing;
        }
        int mode = *(ushort*)(buffer + k_StatxModeOffset) & k_ModeTypeMask;
        return mode switch
        {
            k_ModeRegular => FileKind.Regular,
            k_ModeDirectory => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    /// <summary>Asks the system to put a folder's entries (a rename into it) on disk; does nothing where that cannot be done.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        try
        {
            int fd = open(folder, 0);
            if (fd >= 0)
            {
                fsync(fd);
                close(fd);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
