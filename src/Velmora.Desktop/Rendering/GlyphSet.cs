namespace Velmora.Desktop.Rendering;

/// <summary>
/// The characters the fonts are loaded with: printable ASCII and Latin-1, common punctuation, and
/// every character of the translation table and of the layouts (templates and scenes).
/// Loading only these keeps the CJK atlases small.
/// </summary>
public static class GlyphSet
{
    private const string Extra = "…“”‘’–—•・、。「」『』！？：；（），．％＄￥€×÷←→↑↓★☆♪";

    public static SortedSet<int> Gather(string resourcesRoot, string? title = null)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        AddText(set, Extra);
        if (title != null) AddText(set, title);
        // The table of the folder asked about, not of whichever game host is current: the fonts may be
        // prepared before the host starts, or beside another one.
        var table = Path.Combine(resourcesRoot, "Localize.tsv");
        if (File.Exists(table)) AddText(set, File.ReadAllText(table));
        if (Directory.Exists(resourcesRoot))
            foreach (var file in Directory.EnumerateFiles(resourcesRoot, "*.json", SearchOption.AllDirectories))
                AddText(set, File.ReadAllText(file));
        return set;
    }

    public static void AddText(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) set.Add(rune.Value);
    }
}
