/*
 * One test takes the preferences and the log through three stages on a small disk: a save with
 * room, twenty saves with the disk filled, and a save after the filler is deleted. The log sinks
 * and Console.Error are process-wide, so they are hooked before the first write and put back in
 * the finally block, which also starts a new host for whatever test comes next.
 */
using Velmora.Desktop;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Reliability;

/// <summary>A disk that fills up under the game: nothing throws, the last good save stays, and saving resumes once there is room.</summary>
public sealed class FullDiskTests
{
    [SmallDiskFact]
    public void A_full_disk_keeps_the_last_good_save_logs_once_and_saving_resumes_when_room_comes_back()
    {
        TestGame.NewHost();
        using var disk = new SmallDisk();
        var lines = new List<string>();
        void Sink(LogLevel level, string message) => lines.Add(message);
        Log.AddSink(Sink);
        var before = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            DataFolder.Use(disk.Folder);
            var prefsPath = Path.Combine(disk.Folder, Preferences.FileName);
            using var logs = new LogSinks(disk.Folder);
            EncryptedPrefs.SaveString("money", "100");
            // The bytes written while there was room are the reference: a failed save must leave
            // the file exactly like this.
            var good = File.ReadAllBytes(prefsPath);

            var filler = disk.Fill();
            // A long line so the log's own writes hit the full disk too.
            for (var i = 0; i < 20; i++)
            {
                EncryptedPrefs.SaveString("money", (200 + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
                Log.Fault(new string('x', 8192));
            }
            Assert.Equal(good, File.ReadAllBytes(prefsPath));
            Assert.Equal(SaveProblem.DiskFull, SaveStatus.Problem);
            Assert.Equal(1, lines.Count(l => l.Contains("could not save", StringComparison.Ordinal)));
            // Loads answer from memory while the file lags behind: the last value set is 200 + 19
            // = 219, though the file still holds the save of 100.
            Assert.Equal("219", EncryptedPrefs.LoadString("money", "0"));
            Assert.Single(error.ToString().Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal));
            // An exact listing also catches a half-written temporary file left behind by a failed
            // save.
            Assert.Equal(["filler", Preferences.FileName, LogSinks.FileName], Directory.GetFiles(disk.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

            File.Delete(filler);
            EncryptedPrefs.SaveString("money", "300");
            Assert.Equal(SaveProblem.None, SaveStatus.Problem);
            // Reopening the file drops the values held in memory, so the 300 read next has to come
            // from the disk.
            Preferences.Use(PreferenceFile.Open(prefsPath));
            Assert.Equal("300", EncryptedPrefs.LoadString("money", "0"));
        }
        finally
        {
            Console.SetError(before);
            Log.RemoveSink(Sink);
            TestGame.NewHost();
        }
    }
}
