using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Platform.Storage;

/// <summary>The kinds of thing a name in a folder can stand for.</summary>
public enum FileKind
{
    Regular,
    Directory,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    SymbolicLink,
    Other,
}

/// <summary>
/// What the system says of an open file or a path: its kind, how many names (hard links) it has,
/// and which file it is (device and file number, the same for every name of one file). Linux asks
/// statx, macOS fstat and stat, Windows the handle's information; where the call is missing the
/// answer is null and callers skip the check they meant to make.
/// </summary>
public readonly record struct FileFacts(FileKind Kind, long Links, ulong Device, ulong Number)
{
    private static bool unavailable;

    /// <summary>The kind as a player reads it in a message.</summary>
    public string KindName => Kind switch
    {
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "not a regular file",
    };

    /// <summary>The same file (not merely an equal one): both names lead to one device and file number.</summary>
    public bool SameFileAs(FileFacts other) => Device == other.Device && Number == other.Number;

    /// <summary>The facts of an open file, or null where the system cannot tell.</summary>
    public static FileFacts? Of(SafeFileHandle handle)
    {
        if (handle.IsInvalid) return null;
        if (OperatingSystem.IsWindows()) return Ask(() => Win32.Of(handle));
        if (!Libc.Available) return null;
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            return OfDescriptor((int)handle.DangerousGetHandle());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The facts of a descriptor (Linux and macOS), or null where the system cannot tell.</summary>
    internal static FileFacts? OfDescriptor(int fd) => Libc.Available && fd >= 0 ? Ask(() => Libc.Stat(fd, null)) : null;

    /// <summary>
    /// The facts of what <paramref name="path"/> names now, links followed; null when nothing is there
    /// or the system cannot tell. Linux and macOS only (elsewhere null).
    /// </summary>
    public static FileFacts? At(string path) => Libc.Available ? Ask(() => Libc.Stat(-1, path)) : null;

    // A system without the call answers null, from then on without asking again.
    private static FileFacts? Ask(Func<FileFacts?> call)
    {
        if (unavailable) return null;
        try
        {
            return call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    internal static FileKind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.NamedPipe,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        0xA000 => FileKind.SymbolicLink,
        _ => FileKind.Other,
    };

    private static class Win32
    {
        private const int DiskFile = 1;
        private const int CharacterFile = 2;
        private const int PipeFile = 3;
        private const int DirectoryAttribute = 0x10;

        public static FileFacts? Of(SafeFileHandle handle)
        {
            var type = GetFileType(handle);
            if (type is CharacterFile) return new FileFacts(FileKind.CharacterDevice, 1, 0, 0);
            if (type is PipeFile) return new FileFacts(FileKind.NamedPipe, 1, 0, 0);
            if (type is not DiskFile) return null;
            // BY_HANDLE_FILE_INFORMATION: attributes at 0, volume serial at 28, links at 40, file index at 44 (high) and 48 (low).
            var info = new byte[52];
            if (!GetFileInformationByHandle(handle, info)) return null;
            var attributes = BitConverter.ToUInt32(info, 0);
            var kind = (attributes & DirectoryAttribute) != 0 ? FileKind.Directory : FileKind.Regular;
            var number = ((ulong)BitConverter.ToUInt32(info, 44) << 32) | BitConverter.ToUInt32(info, 48);
            return new FileFacts(kind, BitConverter.ToUInt32(info, 40), BitConverter.ToUInt32(info, 28), number);
        }

#pragma warning disable SYSLIB1054 // no unsafe code in this assembly for a generated stub.
        [DllImport("kernel32.dll")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
        private static extern int GetFileType(SafeFileHandle handle);

        [DllImport("kernel32.dll")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static extern bool GetFileInformationByHandle(SafeFileHandle handle, [Out] byte[] info);
#pragma warning restore SYSLIB1054
    }
}
