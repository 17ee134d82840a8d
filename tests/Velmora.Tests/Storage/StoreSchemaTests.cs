using System.Reflection;
using System.Text.Json.Nodes;
using Velmora.Desktop;
using Velmora.Desktop.Menu;
using Velmora.Manager;
using Velmora.Platform.Storage;
using Velmora.Reliability;
using Velmora.Tests.Desktop;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Storage;

/// <summary>The stored entries, each declared once, and everything that reads the store as a whole.</summary>
public sealed class StoreSchemaTests
{
    // An entry no build has: 3 when absent, 0 to 10.
    private static readonly StoredInt Laps = new("TEST_LAPS", 3, 0, 10, StoredRole.Progress, "a test's lap");

    [Fact]
    public void An_entry_declared_once_is_loaded_mended_traced_dumped_and_checked_by_the_trials()
    {
        using var res = ProgressScene.Resources();
        var root = HostProcess.TempDir();
        try
        {
            var data = Path.Combine(root, "data");
            using (TestGame.OnFolder(data))
            {
                EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "700");
                EncryptedPrefs.SaveInt(Laps.Key, 42);
            }
            var prefs = Path.Combine(data, Preferences.FileName);
            var original = File.ReadAllBytes(prefs);
            var dump = Path.Combine(root, "state.json");
            var trace = Path.Combine(root, "trace.jsonl");

            var code = TestGame.Run(new HostOptions { Headless = true, Scene = "MainScene", Frames = 10, DataDir = data, DumpState = dump, TraceSaves = trace },
                res.Root, configure: o => o with { Stored = [.. o.Stored, Laps] });
            Assert.Equal(0, code);

            // Loaded and mended at the player's load: the nearest value it can hold, saved, with the file kept aside first.
            var aside = Assert.Single(Directory.GetFiles(data, Preferences.FileName + "." + StoredRange.OutOfRangeSuffix + "-*"));
            Assert.Equal(original, File.ReadAllBytes(aside));
            using (TestGame.OnFolder(data))
            {
                Assert.Equal(10, Laps.Load());
                Assert.Equal(700, ProgressSchema.Money.Load());
            }
            // Dumped as the game reads it.
            var state = JsonNode.Parse(File.ReadAllText(dump))!;
            Assert.Equal(10, (int)state["stored"]![Laps.Key]!);
            Assert.Equal(700, (long)state["stored"]![KEY.CURRENT_MONEY]!);
            // Traced in every save the run made, the load's first.
            var saves = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!).Where(n => (string?)n["at"] == "intent").ToList();
            Assert.NotEmpty(saves);
            Assert.All(saves, s => Assert.Equal("10", (string?)s["entries"]![Laps.Key]));
            // Checked by the trials, with the value it reads as before anything was written.
            Assert.Contains(SavePlan.CheckedOf([.. GameWorld.StoredEntries, Laps]), e => e.Key == Laps.Key && e.DefaultText == "3");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_save_of_the_build_before_loads_unchanged()
    {
        using var res = ProgressScene.Resources();
        var root = HostProcess.TempDir();
        try
        {
            // See Fixtures/Saves/session.txt for the session that wrote it.
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Saves", "session.prefs.json"), Path.Combine(data, Preferences.FileName));
            var before = Entries(data);
            var dump = Path.Combine(root, "state.json");

            var code = TestGame.Run(new HostOptions { Headless = true, Scene = "MainScene", Frames = 10, DataDir = data, DumpState = dump }, res.Root);
            Assert.Equal(0, code);

            var state = JsonNode.Parse(File.ReadAllText(dump))!;
            var player = state["player"]!;
            Assert.Equal((1060L, 2, 1, 1, 2, 1), ((long)player["money"]!, (int)player["levelPower"]!, (int)player["levelSpeed"]!,
                (int)player["levelEarning"]!, (int)player["playCount"]!, (int)player["levelCount"]!));
            Assert.Equal(230, (int)state["bestDistance"]!);
            Assert.False((bool)state["vibration"]!);
            Assert.Equal((70, 80, true), ((int)state["settings"]!["musicVolume"]!, (int)state["settings"]!["effectsVolume"]!, (bool)state["settings"]!["muted"]!));
            var stored = state["stored"]!.AsObject();
            Assert.False((bool)stored[KEY.IS_FIRST_PLAY]!);
            Assert.True((bool)stored[KEY.IS_SECOND_PLAY]!);
            Assert.Equal("ButtonVideoCollect", (string?)stored[KEY.TAPPED_VIDEO_BUTTON]);
            // Nothing was mended or set aside, and every entry but the pause and the clock's latest moment the exit stored
            // (and the minutes the launch measured from the pause the save held) is as it was.
            Assert.Empty(Directory.GetFiles(data, Preferences.FileName + ".*-*"));
            var after = Entries(data);
            after.Remove(MoneyManager.PAUSE_TIME_KEY);
            after.Remove(MoneyManager.CLOCK_MARK_KEY);
            after.Remove(MoneyManager.AWAY_MINUTES_KEY);
            before.Remove(MoneyManager.PAUSE_TIME_KEY);
            Assert.Equal(before.OrderBy(kv => kv.Key), after.OrderBy(kv => kv.Key));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // What the file holds, read by the reliability tool's own reader.
    private static Dictionary<string, string> Entries(string data)
    {
        TestGame.NewHost();
        var config = Platform.Device.BuildConfig.Current;
        var (entries, failures) = new SaveReader(config.StorePassphrase, config.StoreSalt).Read(Path.Combine(data, Preferences.FileName));
        Assert.Empty(failures);
        return entries!;
    }

    [Fact]
    public void A_key_declared_twice_is_refused_by_name()
    {
        var twin = new StoredBool(KEY.IS_FIRST_PLAY, false, StoredRole.Progress, "a test");
        var e = Assert.Throws<ArgumentException>(() => TestGame.NewHost(configure: o => o with { Stored = [twin] }));
        Assert.Contains($"\"{KEY.IS_FIRST_PLAY}\" is declared twice", e.Message, StringComparison.Ordinal);
    }

    /// <summary>Each assembly that declares stored entries, and the list its host's store is given.</summary>
    public static TheoryData<string, IReadOnlyList<StoredEntry>> Declarations => new()
    {
        { typeof(GameWorld).Assembly.GetName().Name!, GameWorld.StoredEntries },
        { typeof(DesktopSettings).Assembly.GetName().Name!, DesktopSettings.Entries },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void Every_entry_declared_is_in_its_list(string assembly, IReadOnlyList<StoredEntry> listed)
    {
        var declared = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assembly).GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => typeof(StoredEntry).IsAssignableFrom(f.FieldType))
            .Select(f => (f.Name, Entry: (StoredEntry)f.GetValue(null)!)).ToList();
        Assert.NotEmpty(declared);
        Assert.All(declared, d => Assert.True(listed.Contains(d.Entry), $"{d.Name} ({d.Entry.Key}) is declared but not listed"));
    }
}
