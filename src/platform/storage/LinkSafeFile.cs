using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Platform.Storage;

/// <summary>
/// Opens the files the game keeps in its data folder so that nothing planted there can turn a
/// write or a read against the player. Writes never follow a symbolic link in the last component
/// of the path: a link planted there would make the game write over whatever it points at. Every
/// open is of a regular file only, and never waits: a named pipe would hang the game, a device
/// (/dev/zero) would feed it without end. A file appended to in place must have no other name: a
/// hard link planted in its place would carry the game's lines into the file it shares. Links
/// higher up, such as a data folder that is itself reached through one, are followed as usual.
/// </summary>
public static class LinkSafeFile
{
    private static bool libcUnavailable;

    /// <summary>A file that did not exist before, opened for writing; an <see cref="IOException"/> when anything, a link included, is in its place.</summary>
    public static FileStream CreateNew(string path)
    {
        if (TryNative(path, Libc.CreateNew, FileAccess.Write, out var stream)) return stream!;
        RefuseLink(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
    }

    /// <summary>
    /// The file opened to append, created when missing; an <see cref="IOException"/> when the path is a
    /// link, and a <see cref="NotARegularFileException"/> when it is no regular file or has another name.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (!TryNative(path, Libc.OpenAppend, FileAccess.Write, out var stream))
        {
            RefuseLink(path);
            RefuseOtherKinds(path);
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 1);
        }
        return Checked(path, stream!, appended: true);
    }

    /// <summary>
    /// The file opened to read, links followed; a <see cref="FileNotFoundException"/> when there is none,
    /// and a <see cref="NotARegularFileException"/> when it is no regular file.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (!TryNative(path, Libc.OpenRead, FileAccess.Read, out var stream))
        {
            RefuseOtherKinds(path);
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }
        return Checked(path, stream!, appended: false);
    }

    /// <summary>
    /// The whole of a regular file, at most <paramref name="limit"/> bytes; null when it holds more.
    /// Read from one open file, so what is checked is what is read.
    /// </summary>
    public static byte[]? ReadAll(string path, long limit)
    {
        using var stream = OpenRead(path);
        var bytes = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            if (bytes.Length + n > limit) return null;
            bytes.Write(chunk, 0, n);
        }
        return bytes.ToArray();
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

    private static FileStream Checked(string path, FileStream stream, bool appended)
    {
        if (FileFacts.Of(stream.SafeFileHandle) is not { } facts) return stream;
        if (facts.Kind == FileKind.Regular && (!appended || facts.Links <= 1)) return stream;
        stream.Dispose();
        if (facts.Kind != FileKind.Regular) throw NotRegular(path, facts);
        throw new NotARegularFileException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{path} has {facts.Links} names (hard links); the game does not add to a file that is also another one"));
    }

    // Without a non-blocking open (macOS here) a pipe is told by its name before the open would wait on it.
    private static void RefuseOtherKinds(string path)
    {
        if (FileFacts.At(path) is { Kind: not FileKind.Regular } facts) throw NotRegular(path, facts);
    }

    private static NotARegularFileException NotRegular(string path, FileFacts facts) =>
        new($"{path} is {facts.KindName}, not a regular file; the game does not open it");

    private static void RefuseLink(string path)
    {
        if (IsLink(path)) throw LinkRefused(path);
    }

    private static IOException LinkRefused(string path) =>
        new($"{path} is a symbolic link; the game does not write through it");

    private static bool TryNative(string path, Func<string, int> open, FileAccess access, out FileStream? stream)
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
            if (errno == Libc.NoReader) throw NotRegular(path, new FileFacts(FileKind.NamedPipe, 1, 0, 0));
            if (errno == Libc.IsFolder) throw NotRegular(path, new FileFacts(FileKind.Directory, 1, 0, 0));
            if (errno == Libc.NoSuchFile && access == FileAccess.Read) throw new FileNotFoundException($"{path} does not exist", path);
            var verb = access == FileAccess.Read ? "reading" : "writing";
            throw new IOException($"{path} cannot be opened for {verb}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize: 1);
        return true;
    }
}

/// <summary>A file the game would open is a pipe, a device, a folder, or a file with a second name; the message names it.</summary>
public sealed class NotARegularFileException(string message) : IOException(message);
