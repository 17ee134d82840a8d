using Velmora.Desktop.Rendering;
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
        var missing = sample.EnumerateRunes().Where(r => !chain.Any(c => c.Has(r.Value))).Select(r => r.ToString()).ToList();
        Assert.True(missing.Count == 0, $"{language}: no shipped font has {string.Join(' ', missing)}");
    }

    [Fact]
    public void EveryCharacterOfTheShippedLayoutsAndTablesHasAGlyph()
    {
        var chain = Chain();
        var root = Path.Combine(AppContext.BaseDirectory, "resources");
        var set = GlyphSet.Gather(root);
        var missing = set.Where(cp => !chain.Any(c => c.Has(cp))).Select(cp => $"U+{cp:X4}").ToList();
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(' ', missing));
    }

    [Fact]
    public void CoverageReaderTellsPresentFromAbsentCharacters()
    {
        var latin = TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf")), "DejaVuSans.ttf");
        Assert.True(latin.Has('A'));
        Assert.True(latin.Has('ç'));
        Assert.False(latin.Has('漢'));
        Assert.False(latin.Has(0x1F600 + 0x10000)); // beyond any plane the font maps
        var hangul = TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(Fonts, "NanumGothic.ttf")), "NanumGothic.ttf");
        Assert.True(hangul.Has('한'));
    }

    [Fact]
    public void CollectionFileIsRefusedWithItsName()
    {
        var ttc = new byte[64];
        "ttcf"u8.CopyTo(ttc);
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read(ttc, "Noto.ttc"));
        Assert.Contains("Noto.ttc", e.Message);
    }

    private static List<TrueTypeCoverage> Chain() =>
        new[] { "DejaVuSans.ttf", "NanumGothic.ttf", "DroidSansFallbackFull.ttf" }
            .Select(f => TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(Fonts, f)), f)).ToList();

}
