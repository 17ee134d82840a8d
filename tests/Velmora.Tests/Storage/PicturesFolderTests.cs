using Velmora.Platform.Device;
using Xunit;

namespace Velmora.Tests.Storage;

/// <summary>Where each system keeps the player's pictures, as its own tools name the folder.</summary>
public sealed class PicturesFolderTests
{
    private const string Home = "/home/ann";

    // system, XDG_CONFIG_HOME, the user-dirs.dirs read there ("" none), the Windows known folder, the folder.
    [Theory]
    [InlineData(HostSystem.Windows, "", "", @"D:\Redirected\Bilder", @"D:\Redirected\Bilder")]
    [InlineData(HostSystem.Windows, "", "", "", "/home/ann/Pictures")]
    [InlineData(HostSystem.MacOS, "", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "", "/home/ann/Pictures")]
    [InlineData(HostSystem.Unix, "", "", "", "/home/ann/Pictures")]
    [InlineData(HostSystem.Unix, "", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "", "/home/ann/Bilder")]
    [InlineData(HostSystem.Unix, "", "# a comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/srv/photos/ann/\"\n", "", "/srv/photos/ann")]
    [InlineData(HostSystem.Unix, "/cfg", "XDG_PICTURES_DIR=\"$HOME/Images\"", "", "/home/ann/Images")]
    [InlineData(HostSystem.Unix, "", "XDG_PICTURES_DIR=\"$HOME/Mes \\\"photos\\\"\"", "", "/home/ann/Mes \"photos\"")]
    // The XDG tools write the home folder itself for a folder the user turned off.
    [InlineData(HostSystem.Unix, "", "XDG_PICTURES_DIR=\"$HOME/\"", "", "/home/ann/Pictures")]
    // A relative path, a bare word or a commented line names nothing.
    [InlineData(HostSystem.Unix, "", "XDG_PICTURES_DIR=\"Pictures\"", "", "/home/ann/Pictures")]
    [InlineData(HostSystem.Unix, "", "XDG_PICTURES_DIR=$HOME/Bilder", "", "/home/ann/Pictures")]
    [InlineData(HostSystem.Unix, "", "#XDG_PICTURES_DIR=\"$HOME/Bilder\"", "", "/home/ann/Pictures")]
    public void EachSystemsPicturesFolderIsTheOneItsToolsName(HostSystem system, string configHome, string userDirs, string known, string expected)
    {
        var read = new List<string>();
        var folder = PicturesFolder.Resolve(system, v => v == "XDG_CONFIG_HOME" && configHome.Length > 0 ? configHome : null, Home,
            path =>
            {
                read.Add(path);
                return userDirs.Length > 0 ? userDirs : null;
            },
            () => known);

        Assert.Equal(expected.Replace('\\', '/'), folder.Replace('\\', '/'));
        if (system == HostSystem.Unix) Assert.Equal([(configHome.Length > 0 ? configHome : Home + "/.config") + "/user-dirs.dirs"], read.Select(p => p.Replace('\\', '/')));
        else Assert.Empty(read);
    }

    [Fact]
    public void ARelativeConfigHomeIsIgnoredAsTheXdgRulesSay()
    {
        string? asked = null;
        PicturesFolder.Resolve(HostSystem.Unix, v => v == "XDG_CONFIG_HOME" ? "cfg" : null, Home, p => { asked = p; return null; }, () => null);
        Assert.Equal(Home + "/.config/user-dirs.dirs", asked!.Replace('\\', '/'));
    }
}
