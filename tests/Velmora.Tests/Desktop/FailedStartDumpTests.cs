/*
 * Runs the game headless on a main scene with a broken reference and checks what the failed start
 * leaves behind. Money is saved in a data folder first, then the run is pointed at that same
 * folder and at a copy of the resources holding the broken scene. The exit code, the log, the
 * state dump and the saved money are then compared with what a failed start should give.
 */
using System.Text.Json.Nodes;
using Velmora.Desktop;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class FailedStartDumpTests
{
    // The player model is named by a reference that resolves to nothing.
    private const string BrokenMainScene = """
        { "objects": [
          { "name": "PlayerDataManager", "components": [ { "type": "PlayerDataManager", "player": "@PlayerDataManager/Ghost:Player" } ],
            "children": [ { "name": "Player", "components": [ { "type": "Player" } ] } ] },
          { "name": "DialogManager", "components": [ { "type": "DialogManager" } ] },
          { "name": "MoneyManager", "components": [ { "type": "MoneyManager" } ] }
        ] }
        """;

    [Fact]
    public void AStartThatFailsOnItsTemplateReportsThatErrorAndItsDumpSaysItFailedWithoutStateOrLostMoney()
    {
        using var res = ShippedCopy.Create().Write("Scenes/MainScene.json", BrokenMainScene);
        var dir = HostProcess.TempDir();
        TestGame.OnFolder(dir, res.Root);
        // Saved before the run, so a start that wrote default values over the player's data would
        // be noticed at the end.
        EncryptedPrefs.SaveString(KEY.CURRENT_MONEY, "5000000");
        var dump = Path.Combine(dir, "state.json");
        // A dump left by an earlier run must not pass for this one's.
        File.WriteAllText(dump, """{ "player": { "money": 1 } }""");
        var logged = new List<string>();
        void Sink(LogLevel level, string message) => logged.Add(message);
        // The sink is removed in the finally block, because a sink left in the static Log would go
        // on collecting messages from later tests.
        Log.AddSink(Sink);
        int code;
        try
        {
            code = TestGame.Run(new HostOptions { Headless = true, Scene = "MainScene", DumpState = dump, Frames = 10, DataDir = dir }, res.Root);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        Assert.Equal(Program.BadInput, code);
        // Single also requires that the failure is logged only once; the same text must then
        // appear word for word in the dump.
        var first = Assert.Single(logged, m => m.Contains("Scenes/MainScene.json", StringComparison.Ordinal));
        Assert.Contains("reference \"@PlayerDataManager/Ghost:Player\" names no object", first, StringComparison.Ordinal);
        var state = JsonNode.Parse(File.ReadAllText(dump))!.AsObject();
        Assert.Equal(first, (string)state["failed"]!);
        // The old dump did have a player entry, so its absence shows that the file was replaced
        // and not merged.
        Assert.False(state.ContainsKey("player"));

        // Opens the folder again after the run, so the value read is the one the failed run left
        // there.
        TestGame.OnFolder(dir, res.Root);
        Assert.Equal("5000000", EncryptedPrefs.LoadString(KEY.CURRENT_MONEY, ""));
    }
}
