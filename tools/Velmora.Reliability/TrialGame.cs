using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Hosting;

namespace Velmora.Reliability;

/// <summary>
/// The headless game a trial runs: a resources folder holding the build configuration, the master
/// table and a scene with just the player model, and a data folder of the trial's own.
/// </summary>
public static class TrialGame
{
    public const string SceneName = "ProgressOnly";

    private const string Scene = """
        { "objects": [
          { "name": "PlayerDataManager", "components": [ { "type": "PlayerDataManager", "player": "@PlayerDataManager/Player:Player" } ],
            "children": [ { "name": "Player", "components": [ { "type": "Player" } ] } ] }
        ] }
        """;

    /// <summary>Writes the trial resources under <paramref name="folder"/> from the shipped ones beside the binaries.</summary>
    public static void WriteResources(string folder, string shipped)
    {
        foreach (var relative in new[] { "BuildConfig.json", Path.Combine("MasterData", "parameter.csv") })
        {
            var target = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(shipped, relative), target, overwrite: true);
        }
        var scene = Path.Combine(folder, "Scenes", SceneName + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(scene)!);
        File.WriteAllText(scene, Scene);
    }

    /// <summary>
    /// Once per process, as the game starts: points at the folders and loads the scene, whose player
    /// reads the store and writes each value back.
    /// </summary>
    public static Player Load(string resources, string dataFolder, int seed)
    {
        // As a headless run of the game, but on a fixed clock and with a faulty hook stopping the trial.
        var host = GameWorld.Create(GameHostOptions.Headless(seed) with
        {
            ManualClockStart = GameHostOptions.FixedClockStart,
            Faults = FaultPolicy.Rethrow,
            ResourcesRoot = resources,
            DataFolder = dataFolder,
        });
        host.Engine.LoadScene(SceneName);
        return PlayerDataManager.Instance!.Player;
    }
}
