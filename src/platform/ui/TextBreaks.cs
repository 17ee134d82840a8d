namespace Velmora.Platform.Ui;

/// <summary>Character classes for measuring without a font and for choosing where a line may break.</summary>
public static class TextBreaks
{
    /// <summary>Full-width characters: Han, kana, Hangul, CJK punctuation and full-width forms.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0x303E
        or >= 0x3041 and <= 0x33FF
        or >= 0x3400 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF
        or >= 0xA960 and <= 0xA97F
        or >= 0xAC00 and <= 0xD7FF
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;

    /// <summary>
    /// Scripts written without spaces (Han, kana, CJK punctuation): a line may break between any two
    /// of their characters. Korean is written with spaces and breaks at them, like Latin.
    /// </summary>
    public static bool BreaksAnywhere(int cp) => IsWide(cp) && !IsHangul(cp);

    public static bool IsHangul(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7AF or >= 0xD7B0 and <= 0xD7FF;

    /// <summary>Marks that never begin a line (closing brackets, stops, small kana, the long-vowel mark).</summary>
    public static bool NoBreakBefore(int cp) => cp switch
    {
        '!' or '?' or '.' or ',' or ':' or ';' or ')' or ']' or '}' or '%' or '\u2019' or '\u201D' or '\u2026' => true,
        '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '〉' or '》' or '・' or 'ー' or '～' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' => true,
        _ => false,
    };

    /// <summary>Marks that never end a line (opening brackets, inverted Spanish marks).</summary>
    public static bool NoBreakAfter(int cp) => cp switch
    {
        '(' or '[' or '{' or '\u2018' or '\u201C' or '¡' or '¿' or '（' or '「' or '『' or '【' or '〈' or '《' or '$' or '＄' => true,
        _ => false,
    };
}
