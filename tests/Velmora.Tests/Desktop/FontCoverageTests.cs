/*
 * Checks that the shipped fonts can draw the text the game shows. TrueTypeCoverage reads which
 * code points a font maps, and Chain loads the three fallback fonts. GlyphSet.Gather collects the
 * characters used by a resources folder, and the tests look for any that no font in the chain has.
 * The remaining tests cover the two readers themselves: whole bytes against a file on disk, the
 * folder whose table is read, and the refusal of files that are not usable fonts.
 */
using Velmora.Desktop.Rendering;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class FontCoverageTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "resources", "Fonts");

    public static TheoryData<string, string> Languages => new()
    {
        { "ja", "タップしてスタート！長押しでしゃがむ。獲得コイン" },
        { "ko", "탭하여 시작! 길게 눌러 웅크리기. 획득한 코인" },
        { "zh-Hans", "点击开始！长按下蹲，松开起跳。获得金币" },
        { "zh-Hant", "點擊開始！長按下蹲，鬆開起跳。獲得金幣" },
        { "es", "¡Toca para empezar! Mantén pulsado. Ñandú, pingüino" },
        { "pt", "Toque para começar! Segure. Ação, pão, você, à" },
        { "en", "Tap to start. Hold to crouch. $1,234,567 Lv.12" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryCharacterOfEachLanguageHasAGlyphInTheFallbackChain(string language, string sample)
    {
        var chain = Chain();
        // Runes are whole code points, so a character stored as a surrogate pair is looked up once
        // and not as two halves. One font having it is enough.
        var missing = sample.EnumerateRunes().Where(r => !chain.Any(c => c.Has(r.Value))).Select(r => r.ToString()).ToList();
        Assert.True(missing.Count == 0, $"{language}: no shipped font has {string.Join(' ', missing)}");
    }

    [Fact]
    public void EveryCharacterOfTheShippedLayoutsAndTablesHasAGlyph()
    {
        var chain = Chain();
        var root = Path.Combine(AppContext.BaseDirectory, "resources");
        var set = GlyphSet.Gather(root);
        // The message lists code points in hex, since a character without a glyph might not be
        // readable in the test output either.
        var missing = set.Where(cp => !chain.Any(c => c.Has(cp))).Select(cp => $"U+{cp:X4}").ToList();
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(' ', missing));
    }

    // The window gathers its characters beside a game host that may run on another resources folder
    // (or none yet): the table read is the one of the folder asked about, whichever host is current.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTranslationTableGatheredIsTheOneOfTheFolderAskedAbout(bool hostOnTheOtherFolder)
    {
        // Appears in the small table written below but not in the shipped resources, so finding it
        // tells which folder was read.
        const int onlyInTheOther = '鰻';
        var shipped = Path.Combine(AppContext.BaseDirectory, "resources");
        using var other = new TempResources().Write("Localize.tsv", "Key\ten\tja\neel\teel\t鰻\n");
        // The host sits on one folder or the other, while both folders are gathered in each case.
        // A gatherer that read the current host's table would be wrong for one of the two.
        TestGame.NewHost(resourcesRoot: hostOnTheOtherFolder ? other.Root : shipped);
        var fromShipped = GlyphSet.Gather(shipped);
        var fromOther = GlyphSet.Gather(other.Root);
        // A character of the shipped table only (the Japanese for "coins").
        Assert.Equal((true, false), (fromShipped.Contains('コ'), fromShipped.Contains(onlyInTheOther)));
        Assert.Equal((false, true), (fromOther.Contains('コ'), fromOther.Contains(onlyInTheOther)));
    }

    [Fact]
    public void CoverageReaderTellsPresentFromAbsentCharacters()
    {
        // One Latin font is asked for letters it has and for a Chinese character it lacks, because
        // a reader that answered yes to everything would pass the coverage tests above.
        var latin = TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf")), "DejaVuSans.ttf");
        Assert.True(latin.Has('A'));
        Assert.True(latin.Has('ç'));
        Assert.False(latin.Has('漢'));
        Assert.False(latin.Has(0x1F600 + 0x10000)); // beyond any plane the font maps
        var hangul = TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(Fonts, "NanumGothic.ttf")), "NanumGothic.ttf");
        Assert.True(hangul.Has('한'));
    }

    // The host reads only the character map from disk; it must see what the whole file says.
    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    [InlineData("NanumGothic.ttf")]
    [InlineData("DroidSansFallbackFull.ttf")]
    public void ReadingTheMapFromDiskAgreesWithReadingTheWholeFile(string font)
    {
        var path = Path.Combine(Fonts, font);
        var whole = TrueTypeCoverage.Read(File.ReadAllBytes(path), font);
        var fromDisk = TrueTypeCoverage.ReadFile(path);
        // The gathered characters are joined by edge cases: an emoji above U+FFFF, the last code
        // points of the first plane and of Unicode, and the first Hangul syllable and common
        // Chinese ideograph. Both readers must agree on absent characters as well as present ones.
        var probes = GlyphSet.Gather(Path.Combine(AppContext.BaseDirectory, "resources")).Concat([0x1F600, 0xFFFF, 0x10FFFF, 0xAC00, 0x4E00]);
        Assert.All(probes, cp => Assert.True(whole.Has(cp) == fromDisk.Has(cp), $"{font}: U+{cp:X4}"));
    }

    /// <summary>
    /// The three contents fail for different reasons: three bytes are too few, the ttcf tag marks a
    /// collection, and the last names only a glyf table, so no character map is found.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 1, 0 }, "too short")]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 0, 0, 0, 0, 0, 0, 0 }, "font collection")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'g', (byte)'l', (byte)'y', (byte)'f', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "no character map")]
    public void AMalformedFileOnDiskIsRefusedWithItsName(byte[] content, string reason)
    {
        // The random name keeps parallel runs apart, and it is also what the error message has to
        // contain.
        var path = Path.Combine(Path.GetTempPath(), $"velmora-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, content);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.ReadFile(path));
            Assert.Contains(Path.GetFileName(path), e.Message);
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void CollectionFileIsRefusedWithItsName()
    {
        // The array is longer than the tag needs, so the refusal does not hang on a short file.
        // Read sees only bytes, which is why the name for the message is passed in.
        var ttc = new byte[64];
        "ttcf"u8.CopyTo(ttc);
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read(ttc, "Noto.ttc"));
        Assert.Contains("Noto.ttc", e.Message);
    }

    /// <summary>
    /// The tests ask whether any of these fonts has a character, so the order of the list does not
    /// affect them.
    /// </summary>
    private static readonly string[] ChainFiles = ["DejaVuSans.ttf", "NanumGothic.ttf", "DroidSansFallbackFull.ttf"];

    private static List<TrueTypeCoverage> Chain() =>
        ChainFiles
            .Select(f => TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(Fonts, f)), f)).ToList();

}
