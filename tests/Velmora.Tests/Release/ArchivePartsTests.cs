/*
 * Checks how ArchiveParts sorts a release's files into parts and holds them to byte budgets.
 * PartOf maps an entry's name to its part; For picks a budget by the archive's name, and Report
 * compares sizes with it, writes a summary and returns the names of whatever is over.
 */
using Velmora.Release;
using Xunit;

namespace Velmora.Tests.Release;

/// <summary>Each file of a download counts against its part's budget, on every system's layout.</summary>
public sealed class ArchivePartsTests
{
    /// <summary>
    /// Native libraries count with the program they lie beside. In the macOS bundle the game's
    /// resources folder is under Contents/MacOS, while Contents/Resources holds the icon, which
    /// counts as the rest.
    /// </summary>
    [Theory]
    [InlineData("velmora-1.0.0-linux-x64/velmora", ArchiveParts.Program)]
    [InlineData("velmora-1.0.0-linux-x64/libraylib.so", ArchiveParts.Program)]
    [InlineData("velmora-1.0.0-win-x64/Velmora.exe", ArchiveParts.Program)]
    [InlineData("velmora-1.0.0-win-x64/raylib.dll", ArchiveParts.Program)]
    [InlineData("Velmora.app/Contents/MacOS/libraylib.dylib", ArchiveParts.Program)]
    [InlineData("velmora-1.0.0-linux-x64/resources/Fonts/DejaVuSans.ttf", ArchiveParts.Fonts)]
    [InlineData("Velmora.app/Contents/MacOS/resources/Fonts/NotoSansJP.otf", ArchiveParts.Fonts)]
    [InlineData("velmora-1.0.0-win-x64/resources/Sounds/wind.wav", ArchiveParts.Sounds)]
    [InlineData("velmora-1.0.0-linux-x64/resources/Images/coin.png", ArchiveParts.Rest)]
    [InlineData("velmora-1.0.0-linux-x64/resources/MasterData/parameter.csv", ArchiveParts.Rest)]
    [InlineData("velmora-1.0.0-linux-x64/velmora.desktop", ArchiveParts.Rest)]
    [InlineData("velmora-1.0.0-linux-x64/add-to-menu.sh", ArchiveParts.Rest)]
    [InlineData("Velmora.app/Contents/Info.plist", ArchiveParts.Rest)]
    [InlineData("Velmora.app/Contents/PkgInfo", ArchiveParts.Rest)]
    [InlineData("Velmora.app/Contents/Resources/velmora.icns", ArchiveParts.Rest)]
    public void A_file_counts_against_its_part(string name, string part) => Assert.Equal(part, ArchiveParts.PartOf(name));

    [Fact]
    public void A_part_over_its_budget_is_named_and_so_is_a_whole_over_the_archives_budget()
    {
        var budget = ArchiveParts.For("velmora-1.0.0-linux-x64.tar.xz");
        // Each part starts exactly at its budget, so the single byte added below puts the fonts
        // alone over.
        var sizes = budget.Parts.ToDictionary(b => b.Part, b => b.Bytes);
        sizes[ArchiveParts.Fonts] += 1;
        var report = new StringWriter();

        var over = ArchiveParts.Report(budget, sizes, 15_000_001, report);

        Assert.Equal([ArchiveParts.Fonts, "the archive"], over);
        // One byte vanishes in rounding to two decimals, so the report prints equal figures; the
        // returned list is what tells the excess.
        Assert.Contains("fonts: 6.50 MB (budget 6.50 MB)", report.ToString(), StringComparison.Ordinal);
        // A size equal to its budget is still within it, for the parts and the whole alike.
        Assert.Empty(ArchiveParts.Report(budget, budget.Parts.ToDictionary(b => b.Part, b => b.Bytes), budget.Whole, TextWriter.Null));
        Assert.Same(ArchiveParts.Zip, ArchiveParts.For("velmora-1.0.0-win-x64.zip"));
    }
}
