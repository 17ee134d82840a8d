using System.Text;
using Velmora.Release;
using Xunit;

namespace Velmora.Tests.Release;

/// <summary>The Windows executable's version resource names the game and its version, not the project or a library bundled in it.</summary>
public sealed class VersionResourceTests
{
    // StringFileInfo entries as a resource lays them out, each on a 4-byte boundary: its lengths and type
    // (6 bytes), the key, padding to 4 bytes, the value.
    private static byte[] Resource(params (string Key, string Value)[] strings)
    {
        var bytes = new List<byte>();
        foreach (var (key, value) in strings)
        {
            while (bytes.Count % 4 != 0) bytes.Add(0);
            bytes.AddRange(new byte[6]);
            bytes.AddRange(Encoding.Unicode.GetBytes(key + "\0"));
            while (bytes.Count % 4 != 0) bytes.Add(0);
            bytes.AddRange(Encoding.Unicode.GetBytes(value + "\0"));
        }
        while (bytes.Count % 4 != 0) bytes.Add(0);
        return [.. bytes];
    }

    [Fact]
    public void The_games_name_and_version_are_found_beside_a_bundled_librarys()
    {
        var exe = Resource(("ProductName", "Microsoft"), ("FileDescription", ".NET Runtime"), ("ProductVersion", "10,0,1226"))
            .Concat(Resource(("FileDescription", "Velmora"), ("ProductName", "Velmora"), ("ProductVersion", "1.0.0"))).ToArray();

        Assert.Equal(["Microsoft", "Velmora"], VersionResource.Values(exe, "ProductName"));
        Assert.Empty(VersionResource.Missing(exe, "Velmora", "1.0.0"));
    }

    [Fact]
    public void A_resource_naming_the_project_is_missing_the_games_name()
    {
        var exe = Resource(("FileDescription", "Velmora.Desktop"), ("ProductName", "Velmora.Desktop"), ("ProductVersion", "1.0.0"));
        Assert.Equal(["ProductName \"Velmora\"", "FileDescription \"Velmora\""], VersionResource.Missing(exe, "Velmora", "1.0.0"));
    }
}
