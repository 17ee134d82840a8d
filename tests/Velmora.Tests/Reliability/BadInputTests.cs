using System.Text.Json.Nodes;
using Velmora.Desktop;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Device;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Tests.Desktop;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Reliability;

/// <summary>
/// Damaged inputs met where a player meets them: each ends in a message naming what was wrong or in
/// the fallback the game specifies, never in a crash, and never costs what was already stored.
/// (Build configuration values, data folders, templates, script lines, single master-data cells and
/// undecryptable entries have their own tables beside the code that reads them.)
/// </summary>
public sealed class BadInputTests
{
    /// <summary>A headless run of the host's own entry on a scene of the test's resources; the dump, the exit code and the console.</summary>
    private static (int Code, JsonNode Dump, string Console) RunHost(TempResources res, string dataDir, string scene = "MainScene", string? language = null, bool headless = true, int timeOffset = 0)
    {
        var dump = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + "-state.json");
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            code = TestGame.Run(new HostOptions { Headless = headless, Scene = scene, Frames = 10, DataDir = dataDir, DumpState = dump, Language = language, TimeOffsetMinutes = timeOffset }, res.Root);
        }
        finally
        {
            Console.SetError(before);
            // The next start on the folder is another host's.
            TestGame.NewHost();
        }
        // A start refused before its session writes no dump.
        var state = File.Exists(dump) ? JsonNode.Parse(File.ReadAllText(dump))! : JsonValue.Create("no dump");
        File.Delete(dump);
        return (code, state, error.ToString());
    }

    // ---- prefs.json ----

    /// <summary>A real save of some progress, as the bytes the store wrote.</summary>
    private static byte[] SavedProgress(string dataDir)
    {
        using (TestGame.OnFolder(dataDir))
        {
            EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "5000");
            EncryptedPrefs.SaveInt(KEY.POWER_LEVEL, 12);
        }
        return File.ReadAllBytes(Path.Combine(dataDir, Preferences.FileName));
    }

    public static TheoryData<string, Func<byte[], byte[]>> DamagedPrefs => new()
    {
        // A write torn part-way (what an unsafe writer leaves after a crash).
        { "torn", saved => saved[..(saved.Length / 2)] },
        { "empty", _ => [] },
        // What some file systems leave after a power cut: the old length, all zeros.
        { "zero-filled", saved => new byte[saved.Length] },
        { "garbage", _ => [0xFF, 0xFE, 0x00, 0x7B, 0x22, 0x80, 0x81, 0x0A, 0x1B, 0x5B] },
        { "only blanks", _ => "  \n\t "u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedPrefs))]
    public void A_damaged_prefs_file_starts_the_game_fresh_and_keeps_the_file_aside(string name, Func<byte[], byte[]> damage)
    {
        _ = name;
        using var res = ProgressScene.Resources();
        var root = HostProcess.TempDir();
        try
        {
            var dataDir = Path.Combine(root, "data");
            var damaged = damage(SavedProgress(dataDir));
            var prefs = Path.Combine(dataDir, Preferences.FileName);
            File.WriteAllBytes(prefs, damaged);

            var (code, dump, console) = RunHost(res, dataDir);

            Assert.Equal(0, code);
            Assert.Equal(0L, (long)dump["player"]!["money"]!);
            Assert.Equal(1, (int)dump["player"]!["levelPower"]!);
            Assert.Contains($"{prefs} is damaged", console, StringComparison.Ordinal);
            // The damaged bytes are kept as they were, beside a fresh file the game saved.
            var aside = Assert.Single(Directory.GetFiles(dataDir, Preferences.FileName + ".corrupt-*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains(Path.GetFileName(aside), console, StringComparison.Ordinal);
            Assert.NotNull(JsonNode.Parse(File.ReadAllBytes(prefs)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Saves the game reads as far as they are sound, each met through the game program.</summary>
    public static TheoryData<string, Action<string>, Action<JsonNode, string>> OddSaves => new()
    {
        { "a byte-order mark in front", dir => Prefix(dir, [0xEF, 0xBB, 0xBF]), (dump, dir) =>
            {
                Assert.Equal(5000L, (long)dump["player"]!["money"]!);
                Assert.Empty(Directory.GetFiles(dir, Preferences.FileName + ".*-*"));
            } },
        { "a level of 1000", dir => Store(dir, KEY.POWER_LEVEL, "1000"), (dump, dir) =>
            {
                Assert.Equal(999, (int)dump["player"]!["levelPower"]!);
                Assert.Single(Directory.GetFiles(dir, Preferences.FileName + "." + StoredRange.OutOfRangeSuffix + "-*"));
            } },
        { "a stage count of 0", dir => Store(dir, KEY.LEVEL_COUNT, "0"), (dump, _) =>
            {
                Assert.Equal(1, (int)dump["player"]!["levelCount"]!);
                Assert.Equal("MainScene", (string?)dump["scene"]);
            } },
        { "negative coins", dir => Store(dir, KEY.CURRENT_MONEY, "-40"), (dump, _) => Assert.Equal(0L, (long)dump["player"]!["money"]!) },
        { "a float beyond the float range", dir => AddEntry(dir, "\"volume\":{\"float\":1e39}"), (dump, dir) =>
            {
                Assert.Equal(5000L, (long)dump["player"]!["money"]!);
                Assert.Single(Directory.GetFiles(dir, Preferences.FileName + "." + PreferenceFile.DamagedSuffix + "-*"));
            } },
        // Damaged values, each mended alone with the file kept aside first; the coins or level beside it stay.
        { "coins of \"777777.0\"", dir => Store(dir, KEY.CURRENT_MONEY, "777777.0"), (dump, dir) => Mended(dump, dir, "money", 0, PreferenceFile.DamagedSuffix) },
        { "coins of \"99999999999999999999\"", dir => Store(dir, KEY.CURRENT_MONEY, "99999999999999999999"), (dump, dir) => Mended(dump, dir, "money", long.MaxValue, StoredRange.OutOfRangeSuffix) },
        { "a level of \"forty\"", dir => Store(dir, KEY.POWER_LEVEL, "forty"), (dump, dir) => Mended(dump, dir, "levelPower", 1, PreferenceFile.DamagedSuffix) },
        { "a level of \"5000000000\"", dir => Store(dir, KEY.POWER_LEVEL, "5000000000"), (dump, dir) => Mended(dump, dir, "levelPower", 999, StoredRange.OutOfRangeSuffix) },
        { "a level of \"-5000000000\"", dir => Store(dir, KEY.POWER_LEVEL, "-5000000000"), (dump, dir) => Mended(dump, dir, "levelPower", 1, StoredRange.OutOfRangeSuffix) },
        { "a tutorial flag of \"maybe\"", dir => Store(dir, KEY.IS_FIRST_PLAY, "maybe"), (dump, dir) =>
            {
                Assert.Equal(5000L, (long)dump["player"]!["money"]!);
                Assert.True((bool)dump["stored"]![KEY.IS_FIRST_PLAY]!);
                Assert.Single(Directory.GetFiles(dir, Preferences.FileName + "." + PreferenceFile.DamagedSuffix + "-*"));
            } },
        // One entry of a shape no save writes costs that entry alone.
        { "an entry {\"int\":1.5}", dir => AddEntry(dir, "\"X\":{\"int\":1.5}"), (dump, dir) => Kept(dump, dir) },
        { "an entry {\"int\":3000000000}", dir => AddEntry(dir, "\"X\":{\"int\":3000000000}"), (dump, dir) => Kept(dump, dir) },
        { "an entry {\"float\":\"NaN\"}", dir => AddEntry(dir, "\"X\":{\"float\":\"NaN\"}"), (dump, dir) => Kept(dump, dir) },
        { "an entry {\"text\":5}", dir => AddEntry(dir, "\"X\":{\"text\":5}"), (dump, dir) => Kept(dump, dir) },
        { "an entry null", dir => AddEntry(dir, "\"X\":null"), (dump, dir) => Kept(dump, dir) },
        { "an entry with two values", dir => AddEntry(dir, "\"X\":{\"text\":\"a\",\"int\":1}"), (dump, dir) => Kept(dump, dir) },
        // A valid save at the read limit, made so by an entry of no build's: the next save leaves it out.
        { "a save at the read limit", dir => AddEntry(dir, "\"X\":{\"text\":\"" + new string('a', (int)PreferenceFile.MaxFileBytes - File.ReadAllText(Path.Combine(dir, Preferences.FileName)).Length - 16) + "\"}"), (dump, dir) =>
            {
                Assert.Equal(5000L, (long)dump["player"]!["money"]!);
                Assert.True(new FileInfo(Path.Combine(dir, Preferences.FileName)).Length <= PreferenceFile.MaxFileBytes);
                using (TestGame.OnFolder(dir)) Assert.Equal("5000", EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, ""));
                Assert.Equal(PreferenceFile.MaxFileBytes, new FileInfo(Assert.Single(Directory.GetFiles(dir, Preferences.FileName + "." + PreferenceFile.OversizeSuffix + "-*"))).Length);
            } },
        { "a file larger than any save", dir => Prefix(dir, System.Text.Encoding.ASCII.GetBytes(new string(' ', (int)PreferenceFile.MaxFileBytes))), (dump, dir) =>
            {
                Assert.Equal(0L, (long)dump["player"]!["money"]!);
                Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".corrupt-*"));
            } },
        { "a link planted at the temporary file's old name", dir => File.CreateSymbolicLink(Path.Combine(dir, Preferences.FileName + ".tmp"), Path.Combine(dir, "..", "victim.txt")), (dump, dir) =>
            {
                Assert.Equal(5000L, (long)dump["player"]!["money"]!);
                Assert.False(File.Exists(Path.Combine(dir, "..", "victim.txt")));
            } },
        // Things in the data folder that are no regular file of the game's: never read or written through, never waited on.
        { "prefs.json a link to /dev/zero", dir => Replace(dir, Preferences.FileName, p => File.CreateSymbolicLink(p, "/dev/zero")), (dump, dir) =>
            {
                Assert.Equal(0L, (long)dump["player"]!["money"]!);
                // The link itself is what was moved aside; a fresh save stands in its place.
                Assert.True(LinkSafeFile.IsLink(Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".corrupt-*"))));
                Assert.False(LinkSafeFile.IsLink(Path.Combine(dir, Preferences.FileName)));
            } },
        { "prefs.json a named pipe", dir => Replace(dir, Preferences.FileName, Storage.PlantedLinkTests.Fifo), (dump, dir) =>
            {
                Assert.Equal(0L, (long)dump["player"]!["money"]!);
                Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".corrupt-*"));
            } },
        { "the log a named pipe", dir => Replace(dir, LogSinks.FileName, Storage.PlantedLinkTests.Fifo), (dump, _) => Assert.Equal(5000L, (long)dump["player"]!["money"]!) },
        { "the event record a named pipe", dir => Replace(dir, EventLog.FileName, Storage.PlantedLinkTests.Fifo), (dump, _) => Assert.Equal(5000L, (long)dump["player"]!["money"]!) },
        // With a level out of range, so the game has a line to log.
        { "the log a second name of a file outside", dir =>
            {
                Store(dir, KEY.POWER_LEVEL, "1000");
                Replace(dir, LogSinks.FileName, p => Storage.PlantedLinkTests.HardLink(Outside(dir), p));
            }, (dump, dir) =>
            {
                Assert.Equal(5000L, (long)dump["player"]!["money"]!);
                Assert.Equal("outside\n", File.ReadAllText(Outside(dir)));
            } },
        { "the event record a second name of a file outside", dir => Replace(dir, EventLog.FileName, p => Storage.PlantedLinkTests.HardLink(Outside(dir), p)), (dump, dir) =>
            {
                Assert.Equal(5000L, (long)dump["player"]!["money"]!);
                Assert.Equal("outside\n", File.ReadAllText(Outside(dir)));
            } },
    };

    /// <summary>Puts what <paramref name="plant"/> makes in place of the data folder's file <paramref name="name"/>.</summary>
    private static void Replace(string dir, string name, Action<string> plant)
    {
        var path = Path.Combine(dir, name);
        File.Delete(path);
        plant(path);
    }

    /// <summary>A file beside the data folder, made on first use, that the game must never write.</summary>
    private static string Outside(string dir)
    {
        var path = Path.Combine(dir, "..", "outside.txt");
        if (!File.Exists(path)) File.WriteAllText(path, "outside\n");
        return path;
    }

    private static void Mended(JsonNode dump, string dir, string field, long value, string suffix)
    {
        Assert.Equal(value, (long)dump["player"]![field]!);
        // The other value of the good save is untouched.
        Assert.Equal(field == "money" ? 12L : 5000L, (long)dump["player"]![field == "money" ? "levelPower" : "money"]!);
        Assert.Single(Directory.GetFiles(dir, Preferences.FileName + "." + suffix + "-*"));
    }

    private static void Kept(JsonNode dump, string dir)
    {
        Assert.Equal(5000L, (long)dump["player"]!["money"]!);
        Assert.Equal(12, (int)dump["player"]!["levelPower"]!);
        Assert.Empty(Directory.GetFiles(dir, Preferences.FileName + ".corrupt-*"));
        Assert.Single(Directory.GetFiles(dir, Preferences.FileName + "." + PreferenceFile.DamagedSuffix + "-*"));
    }

    private static void Prefix(string dir, byte[] prefix)
    {
        var prefs = Path.Combine(dir, Preferences.FileName);
        File.WriteAllBytes(prefs, [.. prefix, .. File.ReadAllBytes(prefs)]);
    }

    private static void Store(string dir, string key, string value)
    {
        using (TestGame.OnFolder(dir)) EncryptedPrefs.SaveString(key, value);
    }

    private static void AddEntry(string dir, string entry)
    {
        var prefs = Path.Combine(dir, Preferences.FileName);
        var text = File.ReadAllText(prefs);
        File.WriteAllText(prefs, text.Replace("\"entries\":{", "\"entries\":{" + entry + ",", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(OddSaves))]
    public void A_save_with_impossible_values_is_read_as_far_as_it_is_sound_and_the_game_plays(string name, Action<string> arrange, Action<JsonNode, string> check)
    {
        _ = name;
        using var res = ProgressScene.Resources();
        var root = HostProcess.TempDir();
        try
        {
            var dataDir = Path.Combine(root, "data");
            SavedProgress(dataDir);
            arrange(dataDir);
            var (code, dump, console) = RunHost(res, dataDir);
            Assert.True(code == 0, console);
            check(dump, dataDir);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // ---- the clock ----

    private static readonly int[] HourOnAndBack = [0, 60, 0, 60, 0, 60];

    [Fact]
    public void Launches_that_set_the_clock_an_hour_on_and_back_again_pay_the_hour_once()
    {
        using var res = ProgressScene.Resources();
        var root = HostProcess.TempDir();
        try
        {
            var dataDir = Path.Combine(root, "data");
            SavedProgress(dataDir);
            // The clock option shifts the headless clock as a player would the system's; each launch quits before any offer.
            var kept = HourOnAndBack.Select(offset =>
            {
                var (code, dump, console) = RunHost(res, dataDir, timeOffset: offset);
                Assert.True(code == 0, console);
                return (int)dump["stored"]![MoneyManager.AWAY_MINUTES_KEY]!;
            }).ToList();
            // The first hour on is an hour away; every later one had been seen already (a slow machine may add a real minute).
            Assert.InRange(kept[1], 59, 60);
            Assert.InRange(kept[5] - kept[1], 0, 1);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // ---- fonts ----

    public static TheoryData<string, Action<string>, string> BrokenFonts => new()
    {
        { "the Latin face missing", fonts => File.Delete(Path.Combine(fonts, "DejaVuSans.ttf")), "DejaVuSans.ttf is missing" },
        { "the bold face noise", fonts => File.WriteAllBytes(Path.Combine(fonts, "DejaVuSans-Bold.ttf"), [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 % 251))]), "DejaVuSans-Bold.ttf cannot be read" },
        { "the Han face empty", fonts => File.WriteAllBytes(Path.Combine(fonts, "DroidSansFallbackFull.ttf"), []), "DroidSansFallbackFull.ttf cannot be read: font DroidSansFallbackFull.ttf is too short" },
        { "the Hangul face a collection", fonts => File.WriteAllBytes(Path.Combine(fonts, "NanumGothic.ttf"), [.. "ttcf"u8, .. new byte[64]]), "NanumGothic.ttf cannot be read: font NanumGothic.ttf is a font collection" },
    };

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void A_broken_font_is_refused_before_the_window_opens_naming_it(string name, Action<string> spoil, string message)
    {
        _ = name;
        using var res = ShippedCopy.Create();
        spoil(Path.Combine(res.Root, "Fonts"));
        var root = HostProcess.TempDir();
        try
        {
            // A window run: the check comes before the window would open, so no display is needed.
            var (code, _, console) = RunHost(res, Path.Combine(root, "data"), headless: false);
            Assert.Equal(Program.BadInput, code);
            Assert.Contains(Path.Combine(res.Root, "Fonts"), console, StringComparison.Ordinal);
            Assert.Contains(message, console, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // ---- master table ----

    /// <summary>The shipped table with one change, named for the test.</summary>
    public static TheoryData<string, Action<string>, string> BadMasterTables => new()
    {
        { "a short row", path => ReplaceRow(path, 3, "3,800"), "master data \"MasterData/parameter\" row 3 has 2 cells and no column OFFLINE_REWARD" },
        { "a non-number", path => ReplaceRow(path, 3, "3,800,1500,2000,500,lots"), "master data \"MasterData/parameter\" row 3 column OFFLINE_REWARD: \"lots\" is not a decimal number" },
        { "a missing file", File.Delete, "resource \"MasterData/parameter\" (csv) was not found under" },
    };

    private static void ReplaceRow(string path, int row, string line)
    {
        var lines = File.ReadAllLines(path);
        lines[row] = line;
        File.WriteAllLines(path, lines);
    }

    /// <summary>Shipped tables with one fault each, met by the game program's start, and what its refusal names.</summary>
    public static TheoryData<string, Action<string>, string> RefusedMasterTables => new()
    {
        { "a negative cost", path => ReplaceRow(path, 1, "1,-50,1000,1500,180,3.00"), "row 1 column REQUIRED_MONEY: \"-50\" is not a number of 0 or more" },
        { "a negative rate", path => ReplaceRow(path, 40, "40,800,1500,2000,500,-0.5"), "row 40 column OFFLINE_REWARD: \"-0.5\" is not a number of 0 or more" },
        { "a non-number cell", path => ReplaceRow(path, 1, "1,fifty,1000,1500,180,3.00"), "row 1 column REQUIRED_MONEY: \"fifty\" is not a whole number" },
        { "a rate of NaN", path => ReplaceRow(path, 7, "7,800,1500,2000,500,NaN"), "row 7 column OFFLINE_REWARD: \"NaN\" is not a decimal number" },
        { "a missing row", path => File.WriteAllLines(path, File.ReadAllLines(path).Where((_, i) => i != 9)), "row 9 column LEVEL: \"10\" is not 9: each row holds its own level" },
        { "only a header", path => File.WriteAllLines(path, File.ReadAllLines(path).Take(1)), "has no row 1 (rows 0 to 0)" },
        { "a short row", path => ReplaceRow(path, 999, "999,49900"), "row 999 has 2 cells and no column POWER" },
        { "no table", File.Delete, "resource \"MasterData/parameter\" (csv) was not found under" },
    };

    [Theory]
    [MemberData(nameof(RefusedMasterTables))]
    public void A_master_table_the_lookups_cannot_serve_is_refused_at_the_start_naming_its_row_and_column(string name, Action<string> spoil, string message)
    {
        _ = name;
        using var res = ShippedCopy.Create();
        var table = Path.Combine(res.Root, "MasterData", "parameter.csv");
        spoil(table);
        var root = HostProcess.TempDir();
        try
        {
            var (code, _, console) = RunHost(res, Path.Combine(root, "data"));
            Assert.Equal(Program.BadInput, code);
            Assert.Contains("the master-data table " + table, console, StringComparison.Ordinal);
            Assert.Contains(message, console, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(BadMasterTables))]
    public void A_bad_master_table_met_by_the_offline_offer_is_reported_and_costs_no_progress(string name, Action<string> spoil, string message)
    {
        _ = name;
        var t0 = new DateTime(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);
        using var world = new ProgressWorld(arrange: res => spoil(Path.Combine(res.Root, "MasterData", "parameter.csv")), clockStart: t0, start: false);
        // As the game's host runs: a failing hook is logged and the game goes on.
        world.Host.Engine.RethrowHookErrors = false;
        EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "4321");
        EncryptedPrefs.SaveInt(KEY.EARNING_LEVEL, 3);
        world.Host.Engine.LoadScene("MainScene");
        ProgressScene.Dialogs.Show(DialogId.TopDialog);
        Device.SplashFinished = true;
        world.Host.Step();

        world.Host.Pause();
        world.Host.ManualClock.Advance(TimeSpan.FromMinutes(30));
        world.Host.Resume();
        world.Host.Step(5);

        Assert.True(world.Data.Logged(message), string.Join("\n", world.Data.Lines.Select(l => l.Message)));
        Assert.Equal(0, MoneyManager.offlineRewardMoney);
        Assert.False(ProgressScene.Dialogs.isCurrentDialogId(DialogId.ResumeDialog));
        // The stored coins and the minutes away stay, so the offer can still be made once the table is right.
        world.Data.Reopen();
        Assert.Equal("4321", EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, ""));
        Assert.Equal(3, EncryptedPrefs.LoadInt(KEY.EARNING_LEVEL, 0));
        Assert.Equal(30, MoneyManager.KeptMinutes);
    }

    // ---- translation table ----

    private const string Header = "Key\ten\tja\tko\tzh_cn\tzh_tw\tes\tpt";
    private const string Full = "tap-to-start\tTap to Start\tタップでスタート\t탭하여 시작\t点击开始\t點擊開始\tToca para empezar\tToque para começar";

    private const string LabelScene = """
        { "objects": [ { "name": "Label", "components": [ { "type": "Text" }, { "type": "LocalizeText", "key": "tap-to-start" } ] } ] }
        """;

    public static TheoryData<string, string, string, string?> BadTranslationTables => new()
    {
        // Language, table, the label's text, and a line the console shows (none: the fallback says it all).
        // A short line: the languages it reaches read, the others show the key.
        { "en", Header + "\ntap-to-start\tTap to Start\tタップでスタート\n", "Tap to Start", null },
        { "ko", Header + "\ntap-to-start\tTap to Start\tタップでスタート\n", "tap-to-start", "tap-to-start is not found in ko dictionary" },
        // A duplicate key: the first text stays.
        { "en", Header + "\n" + Full + "\n" + Full.Replace("Tap to Start", "Second", StringComparison.Ordinal) + "\n", "Tap to Start", "key \"tap-to-start\" is already present in en" },
    };

    /// <summary>Tables that would show keys in place of texts: refused at the start, naming the file, row and column.</summary>
    public static TheoryData<string, string> RefusedTranslationTables => new()
    {
        { "Id\ten\tja\ntap-to-start\tTap to Start\tタップでスタート\n", "row 1 column 1: the header begins with \"Id\", not \"Key\"" },
        { "Key\ntap-to-start\tTap to Start\n", "row 1: there is no English column \"en\"" },
        { "", "is empty" },
        { "\n\n" + Header.Replace("\ten", "\tfr", StringComparison.Ordinal) + "\n", "row 3 column 2: \"fr\" is no language of the game" },
        { Header + "\tja\n", "row 1 column 9: the language \"ja\" has a column already" },
        // The shipped table less its English column.
        { Header.Replace("\ten", "", StringComparison.Ordinal) + "\n", "there is no English column" },
        // An entry with only its key, and one whose English cell is empty.
        { Header + "\n" + Full + "\nhint-hold\n", "row 3 column 2 (en): \"hint-hold\" has no English text" },
        { Header + "\n" + Full + "\nhint-hold\t\tタップ\t홀드\n", "row 3 column 2 (en): \"hint-hold\" has no English text" },
    };

    [Theory]
    [MemberData(nameof(RefusedTranslationTables))]
    public void A_translation_table_that_would_show_keys_is_refused_at_the_start_naming_its_row_and_column(string table, string message)
    {
        using var res = ShippedCopy.Create().Write("Localize.tsv", table);
        var root = HostProcess.TempDir();
        try
        {
            var (code, _, console) = RunHost(res, Path.Combine(root, "data"));
            Assert.Equal(Program.BadInput, code);
            Assert.Contains($"the translation table {Path.Combine(res.Root, "Localize.tsv")}", console, StringComparison.Ordinal);
            Assert.Contains(message, console, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(root, "data", Preferences.FileName)), "nothing is saved by a refused start");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(BadTranslationTables))]
    public void A_bad_translation_table_shows_keys_where_texts_are_missing_and_the_game_runs_on(string language, string table, string shown, string? logged)
    {
        using var res = ShippedCopy.Create().Write("Localize.tsv", table).Write("Scenes/Label.json", LabelScene);
        var root = HostProcess.TempDir();
        try
        {
            var (code, dump, console) = RunHost(res, Path.Combine(root, "data"), scene: "Label", language: language);
            Assert.Equal(0, code);
            Assert.Equal(shown, (string)dump["texts"]!["Label"]!);
            if (logged != null) Assert.Contains(logged, console, StringComparison.Ordinal);
            Assert.DoesNotContain("failed:", console, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
