using Velmora.Platform.Hosting;

namespace Velmora.Tests.Fixtures;

/// <summary>A fresh game in a test host: seeded, on a manual clock, faults rethrown, resources from a folder of the test's own when given.</summary>
internal static class TestGame
{
    private static readonly string ShippedResources = Path.Combine(AppContext.BaseDirectory, "resources");

    public static GameHost NewHost(int seed = 1, string? resourcesRoot = null, DateTime? clockStart = null, Func<GameHostOptions, GameHostOptions>? configure = null)
    {
        var options = GameHostOptions.Test(seed, clockStart) with { ResourcesRoot = resourcesRoot ?? ShippedResources };
        return GameWorld.Create(configure?.Invoke(options) ?? options);
    }

    /// <summary>A fresh host on <paramref name="dataFolder"/>, as another start of the game on it: to arrange a save before a run, or read what a run saved.</summary>
    public static GameHost OnFolder(string dataFolder, string? resourcesRoot = null) =>
        NewHost(resourcesRoot: resourcesRoot, configure: o => o with { DataFolder = dataFolder });

    /// <summary>Runs the game's entry point in this process, on the test's resources and with the test's own component types.</summary>
    public static int Run(Velmora.Desktop.HostOptions options, string? resourcesRoot = null, Action? registerTypes = null, Func<GameHostOptions, GameHostOptions>? configure = null) =>
        Velmora.Desktop.Program.Run(options with
        {
            Compose = o =>
            {
                var composed = o with { ResourcesRoot = resourcesRoot ?? ShippedResources, RegisterTypes = registerTypes };
                return configure?.Invoke(composed) ?? composed;
            },
        });
}

/// <summary>A throw-away resources folder for templates written by a test.</summary>
internal sealed class TempResources : IDisposable
{
    public TempResources()
    {
        Root = Path.Combine(Path.GetTempPath(), "velmora-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // Every build ships its configuration; the game will not start without it.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "resources", "BuildConfig.json"), Path.Combine(Root, "BuildConfig.json"), overwrite: true);
    }

    public string Root { get; }

    public TempResources Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
