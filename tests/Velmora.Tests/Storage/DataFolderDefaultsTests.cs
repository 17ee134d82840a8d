/*
 * Checks how DataFolder.SystemDefault picks a folder from the system, an environment lookup and a
 * home path. All three are passed in, so every system's rule runs on any machine without touching
 * real variables. With a home there is always a fallback below it; without one, the listed cases
 * must throw.
 */
using Velmora.Platform.Device;
using Xunit;

namespace Velmora.Tests.Storage;

/// <summary>Each system's own place for an application's data, when neither --data-dir nor the variable names one.</summary>
public sealed class DataFolderDefaultsTests
{
    /// <summary>
    /// The folder is "Velmora" on Windows and macOS but "velmora" on Unix. A variable belonging to
    /// another system is ignored, and a blank value counts as unset.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Windows, "APPDATA=/u/AppData/Roaming", "/u/AppData/Roaming/Velmora")]
    [InlineData(HostSystem.Windows, "", "/u/AppData/Roaming/Velmora")]
    [InlineData(HostSystem.MacOS, "XDG_DATA_HOME=/x", "/u/Library/Application Support/Velmora")]
    [InlineData(HostSystem.Unix, "XDG_DATA_HOME=/x", "/x/velmora")]
    [InlineData(HostSystem.Unix, "XDG_DATA_HOME= ", "/u/.local/share/velmora")]
    // A relative value is invalid by the XDG rules: saves would follow the folder the game was started in.
    [InlineData(HostSystem.Unix, "XDG_DATA_HOME=rel", "/u/.local/share/velmora")]
    [InlineData(HostSystem.Unix, "XDG_DATA_HOME=./data", "/u/.local/share/velmora")]
    [InlineData(HostSystem.Unix, "APPDATA=/w", "/u/.local/share/velmora")]
    public void EachSystemKeepsDataWhereItsPlayersExpect(HostSystem system, string variable, string expected)
    {
        // "XDG_DATA_HOME=/x" splits into a name and a value. An empty string splits into one part,
        // misses the pattern and leaves both empty, so the lookup returns null for any named
        // variable.
        var (name, value) = variable.Split('=') is [var n, var v] ? (n, v) : ("", "");
        var folder = DataFolder.SystemDefault(system, v => v == name ? value : null, "/u");

        Assert.Equal(expected, folder.Replace('\\', '/'));
    }

    [Theory]
    [InlineData(HostSystem.Unix, "")]
    [InlineData(HostSystem.MacOS, "XDG_DATA_HOME=/x")]
    [InlineData(HostSystem.Windows, "")]
    public void WithoutAHomeTheFolderIsNotGuessedFromTheCurrentDirectory(HostSystem system, string variable)
    {
        var (name, value) = variable.Split('=') is [var n, var v] ? (n, v) : ("", "");

        // The empty last argument is the missing home.
        var error = Assert.Throws<DataFolderException>(() => DataFolder.SystemDefault(system, v => v == name ? value : null, ""));

        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }
}
