using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Storage;

namespace Velmora.Run;

/// <summary>
/// The ghost recordings in the data folder, one file a hill ("ghost-1.bin" ...), apart from the
/// save: a recording is written whole and atomically when a run sets a hill's best, and never
/// touches prefs.json. It is read only as a regular file of at most a recording's size (a pipe or a
/// device in its place is never opened). A recording that does not decode is dropped (the file
/// removed) with a log line; the save is never affected by it.
/// </summary>
public static class GhostFiles
{
    public static string PathOf(int hill) =>
        Path.Combine(DataFolder.Path, string.Create(CultureInfo.InvariantCulture, $"ghost-{hill}.bin"));

    /// <summary>The recording of <paramref name="hill"/>'s best, or null when there is none or it was damaged.</summary>
    public static GhostRecording? Load(int hill)
    {
        var path = PathOf(hill);
        // This game holds the folder, so it is the file's one writer: what a killed write left goes.
        AtomicFile.DeleteLeftovers(path);
        byte[]? bytes;
        try
        {
            bytes = LinkSafeFile.ReadAll(path, GhostRecording.MaxBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ghost: the recording of hill {hill} cannot be read ({e.Message}); no ghost on this hill");
            return null;
        }
        try
        {
            if (bytes == null) throw new InvalidDataException($"it holds more than a recording's {GhostRecording.MaxBytes} bytes");
            var recording = GhostRecording.Decode(bytes);
            if (recording.Hill != hill) throw new InvalidDataException($"it was recorded on hill {recording.Hill}");
            return recording;
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"ghost: the recording of hill {hill} is damaged ({e.Message}); it is dropped");
            Drop(path);
            return null;
        }
    }

    /// <summary>Writes <paramref name="recording"/> as its hill's; false, with a log line, when the folder refuses it.</summary>
    public static bool Save(GhostRecording recording)
    {
        try
        {
            AtomicFile.Write(PathOf(recording.Hill), recording.Encode());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ghost: the recording of hill {recording.Hill} could not be written ({e.Message}); the hill keeps its last one");
            return false;
        }
    }

    private static void Drop(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"ghost: {path} could not be removed ({e.Message})"); }
    }
}
