using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Platform.Storage;

/// <summary>
/// Opens the files the game writes in its data folder without ever following a symbolic link in
/// the last component of the path: a link planted there (by another program, or a user tricked
/// into it) would otherwise make the game write over whatever it points at. Links higher up, such
/// as a data folder that is itself reached through one, are followed as usual.
/// </summary>
public static class LinkSafeFile
{
    private static bool libcUnavailable;

    /// <summary>A file that did not exist before, opened for writing; an <see cref="IOException"/> when anything, a link included, is in its place.</summary>
    public static FileStream CreateNew(string path)
    {
        if (TryNative(path, Libc.CreateNew, out var stream)) return stream!;
        RefuseLink(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
    }

    /// <summary>The file opened to append, created when missing; an <see cref="IOException"/> when the path is a link.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (TryNative(path, Libc.OpenAppend, out var stream)) return stream!;
        RefuseLink(path);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 1);
    }

    /// <summary>True when <paramref name="path"/> is itself a symbolic link (dangling or not).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void RefuseLink(string path)
    {
        if (IsLink(path)) throw LinkRefused(path);
    }

    private static IOException LinkRefused(string path) =>
        new($"{path} is a symbolic link; the game does not write through it");

    private static bool TryNative(string path, Func<string, int> open, out FileStream? stream)
    {
        stream = null;
        if (!OperatingSystem.IsLinux() || libcUnavailable) return false;
        int fd;
        try
        {
            fd = open(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            libcUnavailable = true;
            return false;
        }
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // With O_EXCL a link in the way reports "exists"; name it for what it is.
            if (errno == Libc.TooManyLinks || (errno == Libc.FileExists && IsLink(path))) throw LinkRefused(path);
            if (errno == Libc.FileExists) throw new IOException($"{path} already exists");
            throw new IOException($"{path} cannot be opened for writing: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 1);
        return true;
    }
}
