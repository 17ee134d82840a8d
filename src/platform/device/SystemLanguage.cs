using System.Globalization;

namespace Velmora.Platform.Device;

/// <summary>
/// The device's system language by name ("Japanese", "ChineseSimplified", …), taken from the
/// user's interface culture, or from a name or code the host was told to use instead.
/// </summary>
public static class SystemLanguage
{
    public const string Unknown = "Unknown";

    private static readonly Dictionary<string, string> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["sk"] = "Slovak",
        ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish",
        ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    private static readonly HashSet<string> Names = new(ByIsoCode.Values.Concat(["Chinese", "ChineseSimplified", "ChineseTraditional", Unknown]), StringComparer.OrdinalIgnoreCase);

    /// <summary>The language of <see cref="Device.UiCulture"/>.</summary>
    public static string Current => Resolve(Device.UiCulture);

    /// <summary>
    /// A language name for a culture name ("pt-BR", "zh-Hant-TW"), a language name ("Korean") or a
    /// game code with an underscore ("zh_cn"). Chinese needs a script or region to pick one of its
    /// two written forms; plain "zh" is just Chinese.
    /// </summary>
    public static string Resolve(string? cultureOrName)
    {
        if (string.IsNullOrWhiteSpace(cultureOrName)) return Unknown;
        var text = cultureOrName.Trim();
        if (Names.TryGetValue(text, out var name)) return name;
        var parts = text.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        var language = parts[0].ToLowerInvariant();
        if (language == "zh") return Chinese(parts);
        if (ByIsoCode.TryGetValue(language, out name)) return name;
        try
        {
            // Three-letter and other codes the table does not hold.
            var culture = CultureInfo.GetCultureInfo(text.Replace('_', '-'));
            if (culture.TwoLetterISOLanguageName == "zh") return Chinese(culture.Name.Split('-'));
            return ByIsoCode.GetValueOrDefault(culture.TwoLetterISOLanguageName, Unknown);
        }
        catch (CultureNotFoundException)
        {
            return Unknown;
        }
    }

    private static string Chinese(string[] parts)
    {
        foreach (var p in parts.Skip(1))
        {
            switch (p.ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG": return "ChineseSimplified";
                case "HANT" or "TW" or "HK" or "MO": return "ChineseTraditional";
            }
        }
        return "Chinese";
    }
}
