using System.Runtime.InteropServices;

namespace Vaultbreak.Engine.Storage;

/// <summary>What stands at a path. Only a regular file is safe to read as data or to replace.</summary>
public enum FileKindValue { Missing, Regular, Directory, SymbolicLink, Fifo, Socket, Device, Other }

/// <summary>
/// Tells files from folders, pipes, sockets and devices without opening them: opening a named pipe
/// waits for a writer forever, and renaming over a device replaces the device.
/// </summary>
public static class FileKind
{
    /// <summary>The kind at <paramref name="path"/>; a symbolic link is followed unless <paramref name="followLinks"/> is false.</summary>
    public static FileKindValue Of(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux()) return Linux(path, followLinks);
        if (OperatingSystem.IsMacOS()) return MacOs(path, followLinks);
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKindValue.SymbolicLink;
        if (Directory.Exists(path)) return FileKindValue.Directory;
        return File.Exists(path) ? FileKindValue.Regular : FileKindValue.Missing;
    }

    /// <summary>How a kind reads in a message: "is a folder, not a file".</summary>
    public static string Describe(FileKindValue kind) => kind switch
    {
        FileKindValue.Directory => "a folder",
        FileKindValue.SymbolicLink => "a symbolic link",
        FileKindValue.Fifo => "a named pipe",
        FileKindValue.Socket => "a socket",
        FileKindValue.Device => "a device",
        FileKindValue.Missing => "missing",
        _ => "not a regular file",
    };

    private static FileKindValue FromMode(uint mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKindValue.Regular,
        0x4000 => FileKindValue.Directory,
        0xA000 => FileKindValue.SymbolicLink,
        0x1000 => FileKindValue.Fifo,
        0xC000 => FileKindValue.Socket,
        0x2000 or 0x6000 => FileKindValue.Device,
        _ => FileKindValue.Other,
    };

    private static FileKindValue Missing(string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        // ENOENT or ENOTDIR: nothing there. Anything else (no permission on a parent) is an error the caller reports.
        if (errno is 2 or 20) return FileKindValue.Missing;
        throw new IOException($"cannot look at '{path}' (errno {errno})");
    }

    // statx has one layout on every Linux architecture; the mode is the 16 bits at byte 28.
    private static FileKindValue Linux(string path, bool followLinks)
    {
        var buffer = new byte[256];
        const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 0x1;
        if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0) return Missing(path);
        return FromMode(BitConverter.ToUInt16(buffer, 28));
    }

    // On macOS st_mode follows a 32-bit st_dev.
    private static FileKindValue MacOs(string path, bool followLinks)
    {
        var buffer = new byte[256];
        int r = followLinks ? stat(path, buffer) : lstat(path, buffer);
        if (r != 0) return Missing(path);
        return FromMode(BitConverter.ToUInt16(buffer, 4));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int lstat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
}
