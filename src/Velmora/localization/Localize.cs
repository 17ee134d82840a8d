using Velmora.Localization;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;
using Velmora.Util.Constants;

/// <summary>
/// The translation table and the current language. The language is read once per process from the
/// stored "Language" entry or the device's language, and changes when the player chooses another
/// (<see cref="ChooseLanguage"/>); a missing text shows its key.
/// </summary>
public sealed class Localize
{
    public const string KEY = "Key";
    public const string CSV_PATH = "Localize";
    public const string PLAYER_PREFS_KEY = "Language";
    public const string JAPNESE = "ja";
    public const string ENGLISH = "en";
    public const string KOREAN = "ko";
    public const string ZH_CN = "zh_cn";
    public const string ZH_TW = "zh_tw";
    public const string SPANISH = "es";
    public const string PORTUGUESE = "pt";

    private static readonly string[] Supported = [JAPNESE, ENGLISH, KOREAN, ZH_CN, ZH_TW, SPANISH, PORTUGUESE];

    /// <summary>The codes of the seven languages, the table's language columns.</summary>
    public static IReadOnlyList<string> Codes => Supported;

    private static readonly Dictionary<string, string> CodeOfLanguageName = new(StringComparer.Ordinal)
    {
        ["Japanese"] = JAPNESE,
        ["English"] = ENGLISH,
        ["Korean"] = KOREAN,
        ["ChineseSimplified"] = ZH_CN,
        ["ChineseTraditional"] = ZH_TW,
        ["Spanish"] = SPANISH,
        ["Portuguese"] = PORTUGUESE,
    };

    /// <summary>The seven languages by the names a stored "Language" entry holds, in the order a player picks from.</summary>
    public static readonly IReadOnlyList<string> LanguageNames = ["English", "Japanese", "Korean", "ChineseSimplified", "ChineseTraditional", "Spanish", "Portuguese"];


    private readonly Dictionary<string, Dictionary<string, string>> dictionary = new(StringComparer.Ordinal);
    private string language = "";

    private Localize() => LoadDictionary();

    /// <summary>The player's language by name; the device's own until one is chosen.</summary>
    public static readonly StoredText LanguageEntry = new(PLAYER_PREFS_KEY, () => SystemLanguage.Current, null, StoredRole.Setting, SaveAction.LANGUAGE_CHOICE);

    // The table and language of the running host, read from its resources and culture on first use.
    private static readonly HostLocal<Localize?> Current = new(static () => null);

    /// <summary>The current host's table, read from its resources on first use.</summary>
    public static Localize Instance => Current.Value ??= new Localize();

    /// <summary>The current language code; a code outside the seven reads as English.</summary>
    public string Language
    {
        get
        {
            if (language.Length == 0)
            {
                var name = LanguageEntry.Load();
                Log.Info($"language {name}");
                language = CodeOfLanguageName.GetValueOrDefault(name, ENGLISH);
            }
            return HasLanguage(language) ? language : ENGLISH;
        }
        set
        {
            if (value == language) return;
            language = value;
            if (!Engine.HasCurrent) return;
            foreach (var text in Engine.Current.FindObjectsOfType<LocalizeText>()) text.OnLocalize();
        }
    }

    /// <summary>The name of the current language, as <see cref="LanguageNames"/> gives it.</summary>
    public string LanguageName
    {
        get
        {
            var code = Language;
            foreach (var (name, c) in CodeOfLanguageName)
                if (c == code) return name;
            return "English";
        }
    }

    /// <summary>
    /// The player's choice of language, by name ("Japanese"): stored under "Language", so later sessions start
    /// in it, and applied at once to every text of the scene, shown or hidden (each <see cref="ILocalized"/>).
    /// </summary>
    public void ChooseLanguage(string name)
    {
        if (!CodeOfLanguageName.TryGetValue(name, out var code))
            throw new ArgumentException($"\"{name}\" is not one of the languages ({string.Join(", ", LanguageNames)})", nameof(name));
        LanguageEntry.Save(name);
        if (code == Language) return;
        language = code;
        if (!Engine.HasCurrent) return;
        var objects = Engine.Current.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsDestroyed) continue;
            foreach (var c in objects[i].Components)
                if (!c.IsDestroyed && c is ILocalized texts) texts.OnLocalize();
        }
    }

    /// <summary>Reads the table again; a table without a proper header leaves the loaded one in place.</summary>
    public void LoadDictionary()
    {
        string[] lines;
        try
        {
            lines = Resources.ReadText(CSV_PATH, "tsv").Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is ResourceException or IOException)
        {
            // Keys stand in for texts rather than the game stopping over its texts.
            Log.Fault($"localization: {e.Message}");
            return;
        }
        if (lines.Length == 0)
        {
            Log.Error("Load Dictionary Error");
            return;
        }
        var header = lines[0].Split('\t');
        if (header[0] != KEY || header.Length < 2)
        {
            Log.Error("Load Dictionary Error");
            return;
        }

        dictionary.Clear();
        foreach (var code in header)
            if (code != KEY) dictionary.TryAdd(code, new Dictionary<string, string>(StringComparer.Ordinal));

        for (var l = 1; l < lines.Length; l++)
        {
            var cells = lines[l].Split('\t');
            if (cells.Length < 2) continue;
            var key = cells[0];
            for (var j = 1; j < cells.Length; j++)
            {
                var problem =
                    j >= header.Length ? $"line {l + 1}: column {j} has no language in the header" :
                    header[j] == KEY ? $"line {l + 1}: column {j} is a second \"{KEY}\" column" :
                    !dictionary[header[j]].TryAdd(key, cells[j].Replace("\\n", "\n", StringComparison.Ordinal)) ? $"line {l + 1}: key \"{key}\" is already present in {header[j]}" :
                    null;
                if (problem != null && key.Length != 0) Log.Info(problem);
            }
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language, or the key itself when it has none.</summary>
    public string Get(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var lang = Language;
        if (!dictionary.TryGetValue(lang, out var texts))
        {
            Log.Error(lang + " dictionary is not found");
            return key;
        }
        if (!texts.TryGetValue(key, out var text))
        {
            Log.Error(key + " is not found in " + lang + " dictionary");
            return key;
        }
        return text;
    }

    /// <summary>The key's text in every language of the table; empty where a language lacks it.</summary>
    public Dictionary<string, string> GetTexts(string key)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (code, texts) in dictionary) result[code] = texts.GetValueOrDefault(key, "");
        return result;
    }

    public bool HasKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        foreach (var texts in dictionary.Values)
            if (texts.ContainsKey(key)) return true;
        return false;
    }

    public bool HasLanguage(string? lang) => lang != null && Array.IndexOf(Supported, lang) >= 0;
}
