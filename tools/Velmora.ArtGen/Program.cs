using Velmora.ArtGen;

// Draws every sprite of the game and writes them as PNGs into the resources, and the application's
// icon files into packaging/icons; run again after a change.
//   dotnet run --project tools/Velmora.ArtGen [-- OUTPUT_FOLDER]      (sprites only, into that folder)
//   dotnet run --project tools/Velmora.ArtGen -- --sheet PATH   (all sprites on one PNG, for review)
if (args is ["--sheet", var sheet])
{
    File.WriteAllBytes(sheet, ContactSheet.Render(SpriteTable.All));
    return;
}
if (args.Length == 0) WriteAppIcons(Path.Combine(RepositoryRoot(), "packaging", "icons"));
var output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(RepositoryRoot(), "src", "Velmora", "resources", "Images");
Directory.CreateDirectory(output);
foreach (var sprite in SpriteTable.All)
{
    var file = Path.Combine(output, sprite.Name + ".png");
    Velmora.Platform.Storage.AtomicFile.Write(file, Renderer.Render(sprite));
    Console.WriteLine($"{sprite.Name}.png {sprite.Width}x{sprite.Height}");
}

static void WriteAppIcons(string folder)
{
    Directory.CreateDirectory(folder);
    byte[] Png(int size) => Renderer.Render(AppIcon.At(size));
    void Write(string name, byte[] bytes)
    {
        Velmora.Platform.Storage.AtomicFile.Write(Path.Combine(folder, name), bytes);
        Console.WriteLine($"{name} {bytes.Length} bytes");
    }
    Write("velmora.png", Png(256));
    Write("velmora.ico", IconFiles.Ico([.. IconFiles.IcoSizes.Select(s => (s, Png(s)))]));
    Write("velmora.icns", IconFiles.Icns([.. IconFiles.IcnsTypes.Select(t => (t.Type, Png(t.Size)))]));
}

static string RepositoryRoot()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
    throw new InvalidOperationException("Velmora.sln not found above the current folder; pass the output folder as the argument");
}
