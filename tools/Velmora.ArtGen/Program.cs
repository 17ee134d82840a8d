using Velmora.ArtGen;

// Draws every sprite of the game and writes them as PNGs into the resources; run again after a change.
//   dotnet run --project tools/Velmora.ArtGen [-- OUTPUT_FOLDER]
//   dotnet run --project tools/Velmora.ArtGen -- --sheet PATH   (all sprites on one PNG, for review)
if (args is ["--sheet", var sheet])
{
    File.WriteAllBytes(sheet, ContactSheet.Render(SpriteTable.All));
    return;
}
var output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(RepositoryRoot(), "src", "Velmora", "resources", "Images");
Directory.CreateDirectory(output);
foreach (var sprite in SpriteTable.All)
{
    var file = Path.Combine(output, sprite.Name + ".png");
    Velmora.Platform.Storage.AtomicFile.Write(file, Renderer.Render(sprite));
    Console.WriteLine($"{sprite.Name}.png {sprite.Width}x{sprite.Height}");
}

static string RepositoryRoot()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
    throw new InvalidOperationException("Velmora.sln not found above the current folder; pass the output folder as the argument");
}
