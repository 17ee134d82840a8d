using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Color = Raylib_cs.Color;

namespace Velmora.RenderBench;

internal enum DrawKind : byte { Clear, GradientV, Begin3D, Mesh, Billboard, End3D, Sprite, Rectangle, Circle, Glyph, SceneTarget, PresentScene, SeeThrough }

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
/// files and font files they name, so that a plain Raylib loop can make exactly the same calls. Each
/// call is also passed on to <see cref="Inner"/>, which draws it.
/// </summary>
internal sealed class DrawList : IDrawing
{
    /// <summary>What draws the calls heard; null for a list only read back.</summary>
    public IDrawing? Inner { get; set; }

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

    public void Clear(Color color)
    {
        Inner?.Clear(color);
        Add(new() { Kind = DrawKind.Clear, Color = color });
    }

    public void SceneTarget(int width, int height, AntiAliasing antiAliasing, Rectangle redrawn, SceneLayer layer)
    {
        Inner?.SceneTarget(width, height, antiAliasing, redrawn, layer);
        Add(new() { Kind = DrawKind.SceneTarget, Dest = new(0, 0, width, height), Source = redrawn, Id = antiAliasing.Samples, Extra = antiAliasing.EdgeFilter ? 1 : 0, Texture = (int)layer });
    }

    // The replay ends a scene's pass where it is stretched over the window.
    public void EndScene() => Inner?.EndScene();

    public void PresentScene(Rectangle dest)
    {
        Inner?.PresentScene(dest);
        Add(new() { Kind = DrawKind.PresentScene, Dest = dest });
    }

    public void GradientV(int x, int y, int width, int height, Color top, Color bottom)
    {
        Inner?.GradientV(x, y, width, height, top, bottom);
        Add(new() { Kind = DrawKind.GradientV, Dest = new(x, y, width, height), Color = top, Color2 = bottom });
    }

    public void Begin3D(Camera3D view, float near, float far, in SceneLighting lighting)
    {
        Inner?.Begin3D(view, near, far, lighting);
        Add(new() { Kind = DrawKind.Begin3D, View = view, Near = near, Far = far, Lighting = lighting });
    }

    public void Mesh(in DrawnMesh mesh, Matrix4x4 gpuModel, Color color, DrawnTexture? texture, float tiling)
    {
        Inner?.Mesh(mesh, gpuModel, color, texture, tiling);
        if (!capturing) return;
        Add(new() { Kind = DrawKind.Mesh, Id = IndexOf(Meshes, mesh.Name), Extra = mesh.Index, Matrix = gpuModel, Color = color, Texture = texture is { } t ? Image(t.Name) + 1 : 0, Size = tiling });
    }

    public void SeeThrough(bool on)
    {
        Inner?.SeeThrough(on);
        Add(new() { Kind = DrawKind.SeeThrough, Extra = on ? 1 : 0 });
    }

    public void Billboard(Vector3 position, float size, Color color)
    {
        Inner?.Billboard(position, size, color);
        Add(new() { Kind = DrawKind.Billboard, Position = position, Size = size, Color = color });
    }

    public void End3D()
    {
        Inner?.End3D();
        Add(new() { Kind = DrawKind.End3D });
    }

    public void Sprite(in DrawnTexture sprite, Rectangle source, Rectangle dest, Color tint)
    {
        Inner?.Sprite(sprite, source, dest, tint);
        if (!capturing) return;
        Add(new() { Kind = DrawKind.Sprite, Id = Image(sprite.Name), Source = source, Dest = dest, Color = tint });
    }

    public void Rectangle(Rectangle box, Color color)
    {
        Inner?.Rectangle(box, color);
        Add(new() { Kind = DrawKind.Rectangle, Dest = box, Color = color });
    }

    public void Circle(Vector2 centre, float radius, Color color)
    {
        Inner?.Circle(centre, radius, color);
        Add(new() { Kind = DrawKind.Circle, Dest = new(centre.X, centre.Y, radius, 0), Color = color });
    }

    public void Glyph(in DrawnFont font, int codepoint, Vector2 at, float size, Color color)
    {
        Inner?.Glyph(font, codepoint, at, size, color);
        if (!capturing) return;
        Add(new() { Kind = DrawKind.Glyph, Id = IndexOf(Fonts, font.File), Extra = codepoint, Position = new(at, 0), Size = size, Color = color });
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
