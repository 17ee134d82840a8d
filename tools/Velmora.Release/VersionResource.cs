using System.Text;

namespace Velmora.Release;

/// <summary>
/// The strings of a Windows executable's version resource (its StringFileInfo: ProductName,
/// FileDescription, ProductVersion ...), found as the resource lays them out: a UTF-16 key, padding to
/// a 4-byte boundary, a UTF-16 value. A file may hold several (a bundle's own libraries): each is read.
/// </summary>
public static class VersionResource
{
    /// <summary>Every value stored under <paramref name="key"/> in the file's version resources.</summary>
    public static List<string> Values(ReadOnlySpan<byte> file, string key)
    {
        var found = new List<string>();
        var pattern = Encoding.Unicode.GetBytes(key + "\0");
        for (var at = file.IndexOf(pattern); at >= 0;)
        {
            var end = at + pattern.Length;
            var value = (end + 3) & ~3;
            var text = new StringBuilder();
            for (var i = value; i + 1 < file.Length; i += 2)
            {
                var c = (char)(file[i] | file[i + 1] << 8);
                if (c == '\0') break;
                text.Append(c);
            }
            found.Add(text.ToString());
            var next = file[end..].IndexOf(pattern);
            at = next < 0 ? -1 : end + next;
        }
        return found;
    }

    /// <summary>What is missing for the executable to carry the game's name and version; empty when it does.</summary>
    public static List<string> Missing(ReadOnlySpan<byte> exe, string product, string version)
    {
        var missing = new List<string>();
        foreach (var (key, wanted) in new[] { ("ProductName", product), ("FileDescription", product), ("ProductVersion", version) })
            if (!Values(exe, key).Contains(wanted)) missing.Add($"{key} \"{wanted}\"");
        return missing;
    }
}
