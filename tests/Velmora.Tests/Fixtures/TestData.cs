using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Storage;

namespace Velmora.Tests.Fixtures;

/// <summary>
/// A throw-away data folder with its own prefs.json, in use from construction on, and a log
/// collector. Create it after <see cref="TestGame.NewHost"/>: it moves that host to its folder.
/// </summary>
internal sealed class TestData : IDisposable
{
    private readonly Action<LogLevel, string> sink;

    public TestData()
    {
        Folder = Path.Combine(Path.GetTempPath(), "velmora-data-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(Folder);
        Reopen();
        sink = (level, message) => { lock (Lines) Lines.Add((level, message)); };
        Log.AddSink(sink);
    }

    public string Folder { get; }
    public string PrefsPath => Path.Combine(Folder, Preferences.FileName);
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    /// <summary>Opens prefs.json again from the disk, as a new process would.</summary>
    public PreferenceFile Reopen()
    {
        var file = PreferenceFile.Open(PrefsPath);
        Preferences.Use(file);
        return file;
    }

    public bool Logged(string part) { lock (Lines) return Lines.Any(l => l.Message.Contains(part, StringComparison.Ordinal)); }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A resources folder holding a copy of the shipped resources, which a test may then change.</summary>
internal static class ShippedCopy
{
    public static TempResources Create()
    {
        var res = new TempResources();
        var shipped = Path.Combine(AppContext.BaseDirectory, "resources");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(res.Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return res;
    }
}
