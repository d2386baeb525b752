using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Ragyard.Platform.Content;

/// <summary>What kind of thing a path names, looked at without following a link and without opening it.</summary>
internal enum FileKind { Missing, Regular, Directory, Link, Pipe, Device, Socket, Unreadable }

/// <summary>
/// The kind and size of a path, from the file system's own record of it (lstat), so that a named pipe,
/// which blocks whoever opens it, or a device that never ends, is recognised before anything opens it.
/// .NET reports those as plain files, hence the call into the C library.
/// </summary>
internal readonly record struct FileStatus(FileKind kind, long size, string? problem = null)
{
    const int AtCurrentDirectory = -100, AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int TypeMask = 0xF000, TypeFifo = 0x1000, TypeCharDevice = 0x2000, TypeDirectory = 0x4000,
        TypeBlockDevice = 0x6000, TypeRegular = 0x8000, TypeLink = 0xA000, TypeSocket = 0xC000;
    const int NoSuchFile = 2, NotADirectory = 20;

    public static FileStatus Of(string path)
    {
        if (OperatingSystem.IsLinux()) return OfLinux(path);
        if (OperatingSystem.IsMacOS()) return OfMac(path);
        return OfAttributes(path);
    }

    // statx's record has the same layout on every Linux architecture: the mode at byte 28, the size at 40.
    static FileStatus OfLinux(string path)
    {
        var record = new byte[256];
        int result;
        try { result = statx(AtCurrentDirectory, path, AtSymlinkNoFollow, StatxType | StatxSize, record); }
        catch (EntryPointNotFoundException)
        {
            // C libraries older than the call (musl before 1.2.5) still reach the kernel's.
            long number = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => 332,
                Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 291,
                _ => 0,
            };
            if (number == 0) return new FileStatus(FileKind.Unreadable, 0, "this machine's C library has no statx to tell a plain file from a pipe or a device");
            result = (int)syscall(number, AtCurrentDirectory, path, AtSymlinkNoFollow, StatxType | StatxSize, record);
        }
        if (result != 0) return Failed(Marshal.GetLastPInvokeError());
        int mode = BinaryPrimitives.ReadUInt16LittleEndian(record.AsSpan(28));
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(40));
        return new FileStatus(Kind(mode), size);
    }

    // The 64-bit-inode stat record of macOS keeps the mode at byte 4; the size comes from .NET.
    static FileStatus OfMac(string path)
    {
        var record = new byte[256];
        int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? lstat_inode64(path, record) : lstat(path, record);
        if (result != 0) return Failed(Marshal.GetLastPInvokeError());
        var kind = Kind(BinaryPrimitives.ReadUInt16LittleEndian(record.AsSpan(4)));
        return new FileStatus(kind, kind == FileKind.Regular ? new FileInfo(path).Length : 0);
    }

    // Windows has no pipes or devices among a folder's files; links and junctions are reparse points.
    static FileStatus OfAttributes(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path)) return new FileStatus(FileKind.Missing, 0);
        var attributes = info.Attributes;
        if (attributes.HasFlag(FileAttributes.ReparsePoint)) return new FileStatus(FileKind.Link, 0);
        if (attributes.HasFlag(FileAttributes.Directory)) return new FileStatus(FileKind.Directory, 0);
        if (attributes.HasFlag(FileAttributes.Device)) return new FileStatus(FileKind.Device, 0);
        return new FileStatus(FileKind.Regular, info.Length);
    }

    static FileKind Kind(int mode) => (mode & TypeMask) switch
    {
        TypeRegular => FileKind.Regular,
        TypeDirectory => FileKind.Directory,
        TypeLink => FileKind.Link,
        TypeFifo => FileKind.Pipe,
        TypeCharDevice or TypeBlockDevice => FileKind.Device,
        TypeSocket => FileKind.Socket,
        _ => FileKind.Unreadable,
    };

    static FileStatus Failed(int errno) => errno is NoSuchFile or NotADirectory
        ? new FileStatus(FileKind.Missing, 0)
        : new FileStatus(FileKind.Unreadable, 0, Marshal.GetPInvokeErrorMessage(errno));

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int directory, [MarshalAs(UnmanagedType.LPStr)] string path, int flags, uint mask, byte[] record);

    [DllImport("libc", SetLastError = true)]
    static extern long syscall(long number, int directory, [MarshalAs(UnmanagedType.LPStr)] string path, int flags, uint mask, byte[] record);

    [DllImport("libc", SetLastError = true)]
    static extern int lstat([MarshalAs(UnmanagedType.LPStr)] string path, byte[] record);

    [DllImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true)]
    static extern int lstat_inode64([MarshalAs(UnmanagedType.LPStr)] string path, byte[] record);
}
