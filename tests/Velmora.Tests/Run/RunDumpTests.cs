using System.Text.Json.Nodes;
using Velmora.Desktop;
using Velmora.Tests.Desktop;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class RunDumpTests
{
    [Fact]
    public void AScriptedHeadlessRunDumpsItsStageDistanceTurnsRewardAndOutcome()
    {
        var dir = HostProcess.TempDir();
        var script = Path.Combine(dir, "run.txt");
        var dump = Path.Combine(dir, "state.json");
        // Tap to start, hold down the in-run, let go late in the ready phase, land; dumped on the result, before the quit collects it.
        File.WriteAllText(script, $"2 down 540 1200\n3 up\n4 down 540 1200\n{ReadyLine.Frame + 60} up\n999 dump {dump}\n1000 quit\n");
        var code = TestGame.Run(new HostOptions { Headless = true, Scene = "RunTest", Seed = 1, Script = script, DataDir = dir });

        Assert.Equal(0, code);
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        var last = state["lastRun"]!;
        Assert.Equal(1, (int)last["stage"]!);
        Assert.Equal(0, (int)last["turns"]!);
        Assert.Equal("won", (string)last["outcome"]!);
        Assert.True((bool)last["newBest"]!);
        var distance = (int)last["distance"]!;
        Assert.InRange(distance, 20, 60);
        // The result dialog tells the distance the HUD last showed; the HUD's own copy has stepped aside.
        Assert.Equal(distance + "m", (string)state["texts"]!["result_distance"]!);
        Assert.Null(state["texts"]!["currentDistance"]);
        Assert.Equal((long)(int)last["reward"]!, (long)state["pendingRewards"]!["blockDestroyMoney"]!);
        Assert.Equal(2, (int)state["player"]!["playCount"]!);
        Assert.True((bool)state["run"]!["ended"]!);
        Assert.Equal(["ResultDialog"], state["dialogs"]!.AsArray().Select(d => (string)d!));
    }
}
