using Velmora.Platform.Core;

namespace Velmora.Tests.Fixtures;

/// <summary>A fresh headless game: static state reset, standard systems installed, component types registered, resources from a folder of the test's own when given.</summary>
internal static class TestGame
{
    private static readonly string ShippedResources = Path.Combine(AppContext.BaseDirectory, "resources");

    public static HeadlessHost NewHost(int seed = 1, string? resourcesRoot = null, DateTime? clockStart = null)
    {
        ProcessState.Reset();
        ComponentTypes.RegisterAll();
        Resources.Root = resourcesRoot ?? ShippedResources;
        // The host installs the standard systems (buttons get their presses as under the window host).
        return new HeadlessHost(seed, clockStart);
    }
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
