namespace Velmora.Tests.Fixtures;

/// <summary>The checkout the tests were built from, for the files that ship beside the build (packaging, scripts).</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        throw new InvalidOperationException("Velmora.sln not found above the test binaries");
    }
}
