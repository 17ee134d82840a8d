using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Color = Raylib_cs.Color;

namespace Velmora.RenderBench;

internal enum DrawKind : byte { Clear, GradientV, Begin3D, Mesh, Billboard, End3D, Sprite, Rectangle, Circle, Glyph, SceneTarget, PresentScene }

/// <summary>One recorded drawing call; which fields matter depends on <see cref="Kind"/>.</summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public int Id;          // mesh, sprite, texture or font index into the list's names; a glyph's code point in Extra; a scene target's samples
    public int Extra;       // mesh part; glyph code point; 1 when a scene target is filtered
    public int Texture;     // image index + 1 of a textured mesh; 0 for none; a scene target's layer
    public Matrix4x4 Matrix;
    public Color Color;
    public Color Color2;
    public Rectangle Source;  // a sprite's source; the part of a scene target redrawn
    public Rectangle Dest;  // also x, y, width, height of a gradient; a circle's centre and radius in X, Y, Width
    public Vector3 Position;
    public float Size;
    public Camera3D View;
    public SceneLighting Lighting;
    public float Near, Far;
}

/// <summary>
/// The drawing calls of chosen frames, as the window's renderers made them, with the meshes, image
/// files and font files they name, so that a plain Raylib loop can make exactly the same calls.
/// </summary>
internal sealed class DrawList : IDrawRecorder
{
    private readonly List<DrawCommand[]> frames = [];
    private readonly List<DrawCommand> current = [];
    private bool capturing;

    public List<string> Meshes { get; } = [];
    public List<string> Images { get; } = [];   // image files (resolved paths)
    public List<string> Fonts { get; } = [];    // font files
    public IReadOnlyList<DrawCommand[]> Frames => frames;

    public void BeginFrame() { current.Clear(); capturing = true; }
    public void EndFrame() { frames.Add([.. current]); capturing = false; }

    private static int IndexOf(List<string> names, string name)
    {
        var i = names.IndexOf(name);
        if (i >= 0) return i;
        names.Add(name);
        return names.Count - 1;
    }

    private void Add(DrawCommand c)
    {
        if (capturing) current.Add(c);
    }

    private int Image(string resource) => IndexOf(Images, Resources.TryResolve(resource, "png") ?? resource);

    public void Clear(Color color) => Add(new() { Kind = DrawKind.Clear, Color = color });
    public void SceneTarget(int width, int height, AntiAliasing antiAliasing, Rectangle redrawn, SceneLayer layer) =>
        Add(new() { Kind = DrawKind.SceneTarget, Dest = new(0, 0, width, height), Source = redrawn, Id = antiAliasing.Samples, Extra = antiAliasing.EdgeFilter ? 1 : 0, Texture = (int)layer });
    public void PresentScene(Rectangle dest) => Add(new() { Kind = DrawKind.PresentScene, Dest = dest });
    public void GradientV(int x, int y, int width, int height, Color top, Color bottom) =>
        Add(new() { Kind = DrawKind.GradientV, Dest = new(x, y, width, height), Color = top, Color2 = bottom });
    public void Begin3D(Camera3D view, float near, float far, in SceneLighting lighting) =>
        Add(new() { Kind = DrawKind.Begin3D, View = view, Near = near, Far = far, Lighting = lighting });
    public void Mesh(string mesh, int part, Matrix4x4 gpuModel, Color color, string? texture, float tiling)
    {
        if (!capturing) return;
        Add(new() { Kind = DrawKind.Mesh, Id = IndexOf(Meshes, mesh), Extra = part, Matrix = gpuModel, Color = color, Texture = texture != null ? Image(texture) + 1 : 0, Size = tiling });
    }
    public void Billboard(Vector3 position, float size, Color color) => Add(new() { Kind = DrawKind.Billboard, Position = position, Size = size, Color = color });
    public void End3D() => Add(new() { Kind = DrawKind.End3D });
    public void Sprite(string sprite, Rectangle source, Rectangle dest, Color tint)
    {
        if (!capturing) return;
        Add(new() { Kind = DrawKind.Sprite, Id = Image(sprite), Source = source, Dest = dest, Color = tint });
    }
    public void Rectangle(Rectangle box, Color color) => Add(new() { Kind = DrawKind.Rectangle, Dest = box, Color = color });
    public void Circle(Vector2 centre, float radius, Color color) => Add(new() { Kind = DrawKind.Circle, Dest = new(centre.X, centre.Y, radius, 0), Color = color });
    public void Glyph(string fontFile, int codepoint, Vector2 at, float size, Color color)
    {
        if (!capturing) return;
        Add(new() { Kind = DrawKind.Glyph, Id = IndexOf(Fonts, fontFile), Extra = codepoint, Position = new(at, 0), Size = size, Color = color });
    }

    /// <summary>Total drawing calls over the recorded frames, by kind.</summary>
    public string Census()
    {
        var all = frames.SelectMany(f => f).GroupBy(c => c.Kind).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count() / (double)Math.Max(1, frames.Count):F0}");
        return $"{frames.Count} frames recorded; per frame: {string.Join(", ", all)}";
    }

    // The file holds raw structs: it is read back by the same build on the same machine, straight after.
    public unsafe void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Meshes.Count);
        foreach (var name in Meshes)
        {
            w.Write(name);
            MeshLibrary.TryGet(name, out var data);
            WriteArray(w, data!.Positions);
            WriteArray(w, data.Normals);
            WriteArray(w, data.Indices);
            w.Write(data.Colors != null);
            if (data.Colors != null) WriteArray(w, data.Colors);
            w.Write(data.TexCoords != null);
            if (data.TexCoords != null) WriteArray(w, data.TexCoords);
        }
        WriteNames(w, Images);
        WriteNames(w, Fonts);
        w.Write(frames.Count);
        foreach (var f in frames) WriteArray(w, f);
    }

    public static DrawList Load(string path)
    {
        var list = new DrawList();
        using var r = new BinaryReader(File.OpenRead(path));
        var meshes = r.ReadInt32();
        for (var i = 0; i < meshes; i++)
        {
            var name = r.ReadString();
            var positions = ReadArray<Vector3>(r);
            var normals = ReadArray<Vector3>(r);
            var indices = ReadArray<int>(r);
            var colors = r.ReadBoolean() ? ReadArray<Platform.Core.Color>(r) : null;
            var uv = r.ReadBoolean() ? ReadArray<Vector2>(r) : null;
            // The built-ins are the same in every process; the game's own meshes are registered as they were.
            if (!MeshLibrary.TryGet(name, out _)) MeshLibrary.Register(name, new MeshData(positions, normals, indices, colors) { TexCoords = uv });
            list.Meshes.Add(name);
        }
        list.Images.AddRange(ReadNames(r));
        list.Fonts.AddRange(ReadNames(r));
        var frames = r.ReadInt32();
        for (var i = 0; i < frames; i++) list.frames.Add(ReadArray<DrawCommand>(r));
        return list;
    }

    private static void WriteNames(BinaryWriter w, List<string> names)
    {
        w.Write(names.Count);
        foreach (var n in names) w.Write(n);
    }

    private static List<string> ReadNames(BinaryReader r)
    {
        var n = r.ReadInt32();
        var names = new List<string>(n);
        for (var i = 0; i < n; i++) names.Add(r.ReadString());
        return names;
    }

    private static void WriteArray<T>(BinaryWriter w, T[] items) where T : unmanaged
    {
        w.Write(items.Length);
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(items.AsSpan()));
    }

    private static T[] ReadArray<T>(BinaryReader r) where T : unmanaged
    {
        var items = new T[r.ReadInt32()];
        r.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(items.AsSpan()));
        return items;
    }
}
