using System.Text.Json.Nodes;

namespace Velmora.Balance;

/// <summary>
/// The folders a simulated session plays from: a copy of the shipped resources (with another master
/// table when one is given) and, unless a data folder is given, an empty one of its own, so a session
/// starts from a fresh save and nothing the player owns is touched.
/// </summary>
public sealed class GameFolders : IDisposable
{
    public const string TablePath = "MasterData/parameter.csv";

    private GameFolders(string root, string data, string scene, string? note)
    {
        Root = root;
        Data = data;
        Scene = scene;
        Note = note;
    }

    public string Root { get; }
    public string Resources => Path.Combine(Root, "resources");
    /// <summary>The data folder: a given one, else an empty one under <see cref="Root"/> (which goes with it).</summary>
    public string Data { get; }

    /// <summary>The scene to load: the game scene.</summary>
    public string Scene { get; }

    /// <summary>Why the session does not play the game scene as shipped; null when it does.</summary>
    public string? Note { get; }

    /// <param name="shipped">The shipped resources folder (beside the binaries).</param>
    /// <param name="table">A master table to play instead of the shipped one.</param>
    /// <param name="dataDir">A data folder to play from; it is left in place afterwards.</param>
    public static GameFolders Create(string shipped, string? table = null, string? dataDir = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "velmora-balance-" + Guid.NewGuid().ToString("N"));
        var resources = Path.Combine(root, "resources");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(resources, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var data = dataDir ?? Path.Combine(root, "data");
        if (dataDir == null) Directory.CreateDirectory(data);
        if (table != null)
        {
            if (!File.Exists(table)) throw new FileNotFoundException($"master table \"{table}\" does not exist", table);
            File.Copy(table, Path.Combine(resources, TablePath), overwrite: true);
        }
        var (scene, note) = ChooseScene(resources);
        return new GameFolders(root, data, scene, note);
    }

    /// <summary>
    /// The game scene when it holds the run; while the run still lives in its own prefab, a copy of
    /// the game scene with that prefab in place of its empty "Run" object and the stand-ins it replaces.
    /// </summary>
    private static (string Scene, string? Note) ChooseScene(string resources)
    {
        var main = Path.Combine(resources, "Scenes", "MainScene.json");
        var text = File.ReadAllText(main);
        if (text.Contains("PlayerController", StringComparison.Ordinal) || text.Contains("Prefabs/Run/Run", StringComparison.Ordinal))
            return ("MainScene", null);
        var runPrefab = Path.Combine(resources, "Prefabs", "Run", "Run.json");
        if (!File.Exists(runPrefab)) return ("MainScene", null);

        var scene = JsonNode.Parse(text)!.AsObject();
        var objects = scene["objects"]!.AsArray();
        // The run brings its own camera (with the scene bootstrap), light and hill: the stand-ins go.
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i]!.AsObject();
            var name = (string?)o["name"];
            if (name is "Run" or "Main Camera" or "Sun" || (string?)o["template"] == "Prefabs/Stage/Backdrop") objects.RemoveAt(i);
        }
        objects.Add(new JsonObject { ["template"] = "Prefabs/Run/Run" });
        // Written over the copy's game scene: the collect buttons load the game scene by its name.
        File.WriteAllText(main, scene.ToJsonString());
        return ("MainScene", "Scenes/MainScene has no run yet: playing a copy of it with Prefabs/Run/Run in place of its empty \"Run\" object and its stand-in camera, light and backdrop");
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
