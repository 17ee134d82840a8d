using System.Collections.Concurrent;
using System.Globalization;
using Velmora.Platform.Render;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Device;

/// <summary>What became of one picture handed to a <see cref="PhotoAlbum"/>: the file it went to, or why it went nowhere.</summary>
public readonly record struct PhotoSaved(string? Path, string? Failure);

/// <summary>
/// Keeps pictures of the screen as PNG files, each under a name of its own made from the moment it
/// was taken ("Velmora 2027-01-03 15-42-07.png"), in the "Velmora" folder of a pictures folder.
/// <see cref="Save"/> returns at once: the picture is encoded and written on a worker, one after the
/// other, and what became of each is collected by <see cref="TryTakeSaved"/> on the caller's thread.
/// </summary>
public sealed class PhotoAlbum(Func<string> picturesFolder, Func<DateTime> now)
{
    public const string SubFolder = "Velmora";

    private readonly ConcurrentQueue<PhotoSaved> saved = new();
    private readonly Lock gate = new();
    private Task last = Task.CompletedTask;

    /// <summary>Pictures handed over and not yet written (or failed).</summary>
    public int Pending => pending;

    private int pending;

    /// <summary>
    /// Takes <paramref name="pixels"/> (4 bytes a pixel in <paramref name="order"/>, top row first unless
    /// <paramref name="bottomRowFirst"/>; the album owns the array from now) to write as the next picture.
    /// </summary>
    public void Save(byte[] pixels, int width, int height, PixelOrder order = PixelOrder.Rgba, bool bottomRowFirst = false)
    {
        var at = now();
        Interlocked.Increment(ref pending);
        lock (gate) last = last.ContinueWith(_ => Write(pixels, width, height, order, bottomRowFirst, at), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The outcome of the next picture written since the last call, if any.</summary>
    public bool TryTakeSaved(out PhotoSaved outcome) => saved.TryDequeue(out outcome);

    /// <summary>Waits until every picture handed over is written (a quit, a test).</summary>
    public void Flush()
    {
        Task wait;
        lock (gate) wait = last;
        wait.Wait();
    }

    /// <summary>The file name of a picture taken at <paramref name="at"/>; the <paramref name="nth"/> of that second gets " (n)".</summary>
    public static string FileName(DateTime at, int nth = 1) =>
        string.Create(CultureInfo.InvariantCulture, $"Velmora {at:yyyy-MM-dd HH-mm-ss}{(nth > 1 ? $" ({nth})" : "")}.png");

    private void Write(byte[] pixels, int width, int height, PixelOrder order, bool bottomRowFirst, DateTime at)
    {
        try
        {
            var folder = Path.Combine(picturesFolder(), SubFolder);
            Directory.CreateDirectory(folder);
            var png = PngEncoder.Encode(pixels, width, height, order, bottomRowFirst);
            var path = Path.Combine(folder, FileName(at));
            for (var n = 2; File.Exists(path) || Directory.Exists(path); n++) path = Path.Combine(folder, FileName(at, n));
            AtomicFile.Write(path, png);
            saved.Enqueue(new PhotoSaved(path, null));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException or ArgumentException)
        {
            saved.Enqueue(new PhotoSaved(null, e.Message));
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }
}
