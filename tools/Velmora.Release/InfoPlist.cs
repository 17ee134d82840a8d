using System.Xml.Linq;

namespace Velmora.Release;

/// <summary>The facts read from a bundle's Info.plist.</summary>
public static class InfoPlist
{
    /// <summary>LSMinimumSystemVersion: the oldest macOS the bundle says it opens on.</summary>
    public static Version MinimumSystemVersion(string plist)
    {
        var dict = XDocument.Parse(plist).Root?.Element("dict") ?? throw new InvalidDataException("Info.plist has no top-level dict");
        var keys = dict.Elements().ToList();
        for (var i = 0; i + 1 < keys.Count; i++)
        {
            if (keys[i].Name != "key" || keys[i].Value != "LSMinimumSystemVersion") continue;
            var text = keys[i + 1].Value;
            return Version.Parse(text.Contains('.', StringComparison.Ordinal) ? text : text + ".0");
        }
        throw new InvalidDataException("Info.plist states no LSMinimumSystemVersion");
    }
}
