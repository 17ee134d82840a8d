using System.Text.Json.Nodes;
using Velmora.Desktop;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>A session that ends keeps what the player earned up to that moment.</summary>
public sealed class QuitTests
{
    // The first jump of tools/scripts: a safe landing about frame 535, its result about frame 711.
    private static readonly string[] FirstJump = ["70 down 540 1300", "72 up", "74 key space down", "455 key space up"];

    /// <summary>The first jump, ended at <paramref name="quitFrame"/>; the state dump of its last frame.</summary>
    private static JsonNode FirstJumpEndedAt(string dir, int quitFrame)
    {
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, [.. FirstJump, $"{quitFrame} quit"]);
        var dump = Path.Combine(dir, "state.json");
        Assert.Equal(0, TestGame.Run(new HostOptions { Headless = true, Seed = 1, Script = script, DataDir = Path.Combine(dir, "data"), DumpState = dump }));
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    [Fact]
    public void AQuitDuringTheLandingKeepsTheNewBestItLandedAt()
    {
        var dir = HostProcess.TempDir();
        var state = FirstJumpEndedAt(dir, 600);
        // Landed, the result not yet open.
        Assert.False((bool)state["run"]!["jumping"]!);
        Assert.False((bool)state["run"]!["ended"]!);
        using (TestGame.OnFolder(Path.Combine(dir, "data")))
        {
            Assert.True(EncryptedPrefs.LoadInt(KEY.MAX_POSITION, 0) > 200);
            Assert.Equal(1, EncryptedPrefs.LoadInt(KEY.PLAY_COUNT, 1));
        }
    }
}
