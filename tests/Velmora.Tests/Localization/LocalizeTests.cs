/*
 * Checks how the game's translation table is read and how its language is picked, by running a
 * real game host on a table written for the test. Table copies the shipped resources, replaces
 * Localize.tsv, starts a host in the given culture and then opens a data folder with a log
 * collector. The tests then go through the static Localize.Instance, so a Table has to exist
 * before they touch it. Faulty input is judged both by the text returned and by the line logged.
 * The last test reads the shipped table instead.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Localization;

public sealed class LocalizeTests
{
    /// <summary>
    /// Cell 0 is the key and cells 1 to 7 each name the language of their column, so pt is column
    /// 7. Rows in the tests may stop early or run past the end.
    /// </summary>
    private const string Header = "Key\ten\tja\tko\tzh_cn\tzh_tw\tes\tpt";

    private sealed class Table : IDisposable
    {
        public Table(string tsv, string culture = "en-US")
        {
            // Only the table is replaced; the host still needs the rest of the shipped files, such
            // as its build configuration.
            Res = ShippedCopy.Create().Write("Localize.tsv", tsv);
            TestGame.NewHost(resourcesRoot: Res.Root, configure: o => o with { Language = culture });
            // Comes after NewHost because it moves that host to its own folder. Its log sink is in
            // place before a test first asks for Localize.Instance, so messages written while the
            // table loads are caught too.
            Data = new TestData();
        }

        public TempResources Res { get; }
        public TestData Data { get; }

        public void Dispose()
        {
            Data.Dispose();
            Res.Dispose();
        }
    }

    /// <summary>
    /// Chinese needs a script or region to be placed: zh-Hans and zh-CN give zh_cn, zh-Hant-TW and
    /// zh-HK give zh_tw, while a bare zh falls back to en like a language the table lacks. A
    /// language name or a table code is accepted as well as a culture.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "ja")]
    [InlineData("ko-KR", "ko")]
    [InlineData("zh-Hans", "zh_cn")]
    [InlineData("zh-CN", "zh_cn")]
    [InlineData("zh-Hant-TW", "zh_tw")]
    [InlineData("zh-HK", "zh_tw")]
    [InlineData("zh", "en")]
    [InlineData("de-DE", "en")]
    [InlineData("fr", "en")]
    [InlineData("pt-BR", "pt")]
    [InlineData("es-MX", "es")]
    [InlineData("", "en")]
    [InlineData("Korean", "ko")]
    [InlineData("zh_tw", "zh_tw")]
    public void The_language_comes_from_the_device(string culture, string code)
    {
        using var t = new Table(Header + "\nhello\tHello\tこんにちは\t안녕\t你好\t你好\tHola\tOlá\n", culture);
        Assert.Equal(code, Localize.Instance.Language);
    }

    [Fact]
    public void A_stored_language_name_wins_over_the_device()
    {
        using var t = new Table(Header + "\nhello\tHello\tこんにちは\t안녕\t你好\t你好\tHola\tOlá\n", "ja-JP");
        // Saved before Localize.Instance is first used here. The device says Japanese, so "Hola"
        // can only come from the stored name.
        EncryptedPrefs.SaveString(Localize.PLAYER_PREFS_KEY, "Spanish");
        Assert.Equal("Hola", Localize.Instance.Get("hello"));
    }

    [Fact]
    public void Lines_are_read_with_their_escapes_and_faults()
    {
        // Mixes both line endings with a blank line, a key without texts, a repeated key, an empty
        // text and a row of nine cells, one more than the header has.
        var tsv = Header + "\r\n"
            + "two\tfirst\\nline\tX\r\n"
            + "\r\n"
            + "lonely\n"
            + "slash\ta\\b\n"
            + "empty\t\tja\n"
            + "two\tsecond\n"
            + "long\ta\tb\tc\td\te\tf\tg\textra\n";
        using var t = new Table(tsv);
        var loc = Localize.Instance;
        Assert.Equal("first\nline", loc.Get("two"));   // the first text of a key stays
        Assert.True(t.Data.Logged("key \"two\" is already present in en"));
        // Only a known escape is converted: the backslash before b stays as written, whereas \n
        // above became a line break.
        Assert.Equal("a\\b", loc.Get("slash"));
        Assert.Equal("", loc.Get("empty"));
        Assert.False(loc.HasKey("lonely"));
        Assert.Equal("g", loc.GetTexts("long")["pt"]);
        Assert.True(t.Data.Logged("column 8 has no language"));

        // A short line leaves the later languages without the key.
        loc.Language = Localize.KOREAN;
        // The first "two" row ends at ja, so Korean has no text: Get falls back to the key and
        // logs it, while GetTexts gives an empty text.
        Assert.Equal("two", loc.Get("two"));
        Assert.True(t.Data.Logged("two is not found in ko dictionary"));
        Assert.Equal("", loc.GetTexts("two")["ko"]);
    }

    [Fact]
    public void Empty_keys_and_unknown_languages()
    {
        using var t = new Table(Header + "\nk\tv\n");
        var loc = Localize.Instance;
        // The count is compared after both lookups, to show that an empty or null key is not
        // reported as missing.
        var before = t.Data.Lines.Count;
        Assert.Equal("", loc.Get(""));
        Assert.Equal("", loc.Get(null));
        Assert.Equal(before, t.Data.Lines.Count);
        Assert.False(loc.HasKey(""));
        Assert.False(loc.HasLanguage("de"));

        loc.Language = "de";
        Assert.Equal("en", loc.Language);
        Assert.Equal("v", loc.Get("k"));
    }

    /// <summary>
    /// The first table's key column has the wrong title; the second names no language.
    /// </summary>
    [Theory]
    [InlineData("Id\ten\nk\tother\n")]
    [InlineData("Key\nk\tother\n")]
    public void A_table_without_a_proper_header_keeps_the_one_loaded(string bad)
    {
        using var t = new Table(Header + "\nk\tv\n");
        var loc = Localize.Instance;
        t.Res.Write("Localize.tsv", bad);
        loc.LoadDictionary();
        Assert.True(t.Data.Logged("Load Dictionary Error"));
        Assert.Equal("v", loc.Get("k"));
    }

    [Fact]
    public void A_first_load_that_fails_shows_keys()
    {
        using var t = new Table("Nope\n");
        // With no earlier table to keep, lookups answer with the key itself.
        Assert.Equal("k", Localize.Instance.Get("k"));
        Assert.True(t.Data.Logged("en dictionary is not found"));
    }

    [Fact]
    public void Text_components_take_their_translation_when_created_and_on_a_language_change()
    {
        using var t = new Table(Header + "\nhi\tHi\tやあ\n", "ja-JP");
        var ui = new GameObject("label");
        var text = ui.AddComponent<Text>();
        // Added after the Text, which it fills at creation; the device language is Japanese, so
        // the first content is already translated.
        ui.AddComponent(new LocalizeText { key = "hi" });
        var world = new GameObject("sign");
        var worldText = world.AddComponent<WorldText>();
        world.AddComponent(new LocalizeWorldText { key = "hi" });
        Assert.Equal("やあ", text.Content);
        Assert.Equal("やあ", worldText.Content);

        // Assigning Language rewrites the UI text only. ChooseLanguage, which the player's choice
        // goes through, reaches world texts as well.
        Localize.Instance.Language = Localize.ENGLISH;
        Assert.Equal("Hi", text.Content);
        Assert.Equal("やあ", worldText.Content); // world texts are set once
    }

    [Fact]
    public void The_shipped_table_has_every_language_for_every_key()
    {
        TestGame.NewHost();
        var lines = Resources.ReadText(Localize.CSV_PATH, "tsv").Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var header = lines[0].Split('\t');
        Assert.Equal(Localize.KEY, header[0]);
        // Sorted before comparing, so columns may be reordered but not added, dropped or renamed.
        Assert.Equal(["en", "es", "ja", "ko", "pt", "zh_cn", "zh_tw"], header.Skip(1).Order(StringComparer.Ordinal));
        var keys = new HashSet<string>();
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split('\t');
            Assert.True(cells.Length == header.Length, $"\"{cells[0]}\" has {cells.Length - 1} texts");
            Assert.True(keys.Add(cells[0]), $"\"{cells[0]}\" appears twice");
            Assert.All(cells, c => Assert.False(string.IsNullOrWhiteSpace(c), $"an empty text for \"{cells[0]}\""));
        }
        var loc = Localize.Instance;
        // The game fills the earned amount in at this placeholder, so a translation without it
        // would show no amount.
        foreach (var key in new[] { "earned-rewards-play", "earned-rewards-offline" })
            Assert.All(loc.GetTexts(key).Values, text => Assert.Contains("{earned-coin}", text, StringComparison.Ordinal));
    }
}
