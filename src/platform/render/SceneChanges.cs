using System.Numerics;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;

namespace Velmora.Platform.Render;

/// <summary>
/// What of the scene's picture must be drawn again: all of it (<see cref="ViewChanged"/> when the
/// camera, the light, the fog, a mesh or the size changed, or a changed shape reaches to the
/// camera's plane where no box holds it; else a shape of the backdrop changed), a box of it, or nothing.
/// </summary>
public readonly record struct SceneRedraw(bool Full, ScreenBox Box, bool ViewChanged = false)
{
    public static readonly SceneRedraw All = new(true, ScreenBox.Empty, true);
    public static readonly SceneRedraw Nothing = new(false, ScreenBox.Empty);

    public bool IsNothing => !Full && Box.IsEmpty;
}

/// <summary>
/// Compares the scene each frame with the one drawn last and says where its picture changed: the
/// boxes a moved, recoloured, shown or hidden shape covered before and covers now, and every live
/// particle's. A change to the camera, the light, the fog, a mesh or the picture's size changes it
/// all. A picture that stands still therefore costs nothing to keep, and one in which a few figures
/// move costs only their part of the screen.
/// The shapes that stand still make up a backdrop (<see cref="InBackdrop"/>), drawn once; a box is
/// redrawn by copying the backdrop back and drawing over it the shapes that move. A backdrop shape
/// that changes needs a new backdrop, and from then on counts as moving; <see cref="Settle"/> sorts
/// the shapes anew each time one is drawn.
/// Poses are compared with the ones last drawn within <see cref="PoseTolerance"/>: interpolated
/// poses far from the origin shimmer by a float's last digits from frame to frame, which no pixel
/// shows; measured against what was drawn, such drift cannot add up to a visible one.
/// </summary>
public sealed class SceneChanges
{
    /// <summary>Pixels around a changed box redrawn with it: its anti-aliased edges and the filtering reach past it.</summary>
    public const float Margin = 2f;

    /// <summary>How far a pose's entries may move before it counts as moved: about a tenth of a pixel at the near plane.</summary>
    public const float PoseTolerance = 1e-4f;

    private readonly Dictionary<ShapeRenderer, ShapeState> shapes = [];
    private readonly Dictionary<ParticleEmitter, ScreenBox> emitters = [];
    private readonly List<ShapeRenderer> gone = [];
    private readonly List<ParticleEmitter> goneEmitters = [];
    private SceneGlobals last;
    private bool any;
    private int stamp;

    private readonly record struct SceneGlobals(
        Matrix4x4 CameraPose, float FieldOfView, float Near, float Far, CameraBackground Background, Color ClearColor,
        Color SkyTop, Color SkyBottom, bool Fog, Color FogColor, float FogStart, float FogEnd,
        bool HasLight, Matrix4x4 LightPose, Color LightColor, float Intensity, Color Ambient, int Meshes, float Width, float Height);

    /// <summary>Frames a shape must stand still to go into the next backdrop.</summary>
    public const int StillFrames = 30;

    private record struct ShapeState(string? Mesh, string? Texture, float Tiling, Color Color, Matrix4x4 World, ScreenBox Box, int Stamp)
    {
        public int Changed;
        public bool InBackdrop;

        public readonly bool Looks(in ShapeState o) => Mesh == o.Mesh && Texture == o.Texture && Tiling == o.Tiling && Color == o.Color && SamePose(World, o.World);
    }

    /// <summary>True when no entry of the two poses differs by more than the tolerance (a little more far from the origin, where floats are coarser).</summary>
    public static bool SamePose(in Matrix4x4 a, in Matrix4x4 b)
    {
        var t = PoseTolerance + MathF.Max(a.Translation.Length(), 1f) * 1e-6f;
        return Close(a.M11, b.M11, PoseTolerance) && Close(a.M12, b.M12, PoseTolerance) && Close(a.M13, b.M13, PoseTolerance) && Close(a.M14, b.M14, PoseTolerance)
            && Close(a.M21, b.M21, PoseTolerance) && Close(a.M22, b.M22, PoseTolerance) && Close(a.M23, b.M23, PoseTolerance) && Close(a.M24, b.M24, PoseTolerance)
            && Close(a.M31, b.M31, PoseTolerance) && Close(a.M32, b.M32, PoseTolerance) && Close(a.M33, b.M33, PoseTolerance) && Close(a.M34, b.M34, PoseTolerance)
            && Close(a.M41, b.M41, t) && Close(a.M42, b.M42, t) && Close(a.M43, b.M43, t) && Close(a.M44, b.M44, PoseTolerance);
    }

    // NaN is never close to anything: a broken pose is drawn again, not kept.
    private static bool Close(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;

    /// <summary>Forgets the last picture: the next <see cref="Update"/> redraws all.</summary>
    public void Reset() => any = false;

    /// <summary>True when <paramref name="shape"/> is drawn into the backdrop, false when it is drawn over it each time.</summary>
    public bool InBackdrop(ShapeRenderer shape) => shapes.TryGetValue(shape, out var s) && s.InBackdrop;

    /// <summary>Sorts the shapes for a new backdrop: those still for <see cref="StillFrames"/> go into it, the rest are drawn over it.</summary>
    public void Settle()
    {
        foreach (var shape in shapes.Keys)
        {
            ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(shapes, shape);
            state.InBackdrop = stamp - state.Changed >= StillFrames;
        }
    }

    /// <summary>This frame's scene against the last one's, for a picture of <paramref name="width"/> × <paramref name="height"/>; the frame is then the one to compare with.</summary>
    public SceneRedraw Update(RenderRegistry registry, float width, float height)
    {
        stamp++;
        var cam = registry.MainCamera();
        if (cam == null)
        {
            any = false;
            return SceneRedraw.All;
        }
        var light = registry.MainLight();
        var camPose = cam.Transform.RenderWorldMatrix;
        var globals = new SceneGlobals(camPose, cam.FieldOfView, cam.Near, cam.Far, cam.Background, cam.ClearColor,
            cam.SkyTop, cam.SkyBottom, cam.Fog, cam.FogColor, cam.FogStart, cam.FogEnd,
            light != null, light?.Transform.RenderWorldMatrix ?? default, light?.Color ?? default, light?.Intensity ?? 0, light?.Ambient ?? default,
            MeshLibrary.Version, width, height);
        // The view compared as the poses are: within the tolerance of the one last drawn, which is then kept.
        var viewChanged = !any || globals with { CameraPose = last.CameraPose, LightPose = last.LightPose } != last
            || !SamePose(camPose, last.CameraPose) || !SamePose(globals.LightPose, last.LightPose);
        if (viewChanged) last = globals;
        var full = viewChanged;
        var unbounded = false;
        any = true;
        var frustum = new ViewFrustum(camPose, cam.FieldOfView, width / height, cam.Near, cam.Far);
        var box = ScreenBox.Empty;

        var list = registry.Shapes;
        for (var i = 0; i < list.Count; i++)
        {
            var shape = list[i];
            if (!shape.Enabled || !RenderRegistry.IsShown(shape)) continue;
            var world = shape.Transform.RenderWorldMatrix;
            // A shape first seen counts as still since long ago: the backdrop it goes into is sorted again if it moves.
            var now = new ShapeState(shape.Mesh, shape.Texture, shape.TextureTiling, shape.Color, world, ScreenBox.Empty, stamp) { Changed = -StillFrames };
            var known = shapes.TryGetValue(shape, out var before);
            if (known && before.Looks(now))
            {
                // Unchanged, but the box holds only while the view does; a full redraw measures it again.
                shapes[shape] = before with { Stamp = stamp, Box = full ? BoxOf(shape.Mesh, world, frustum, width, height, ref unbounded) : before.Box };
                continue;
            }
            now.Box = BoxOf(shape.Mesh, world, frustum, width, height, ref unbounded);
            box = box.Union(now.Box);
            if (known)
            {
                box = box.Union(before.Box);
                now.Changed = stamp;
                now.InBackdrop = before.InBackdrop;
                // Baked into the backdrop where it was: only a new backdrop takes it out.
                if (before.InBackdrop) full = true;
            }
            shapes[shape] = now;
        }
        foreach (var (shape, state) in shapes)
            if (state.Stamp != stamp) gone.Add(shape);
        foreach (var shape in gone)
        {
            var state = shapes[shape];
            box = box.Union(state.Box);
            if (state.InBackdrop) full = true;
            shapes.Remove(shape);
        }
        gone.Clear();

        var sources = registry.Emitters;
        for (var e = 0; e < sources.Count; e++)
        {
            var emitter = sources[e];
            if (!RenderRegistry.IsShown(emitter) || Ui.Canvas.Of(emitter.Transform) != null) continue;
            var particles = emitter.Particles;
            var now = ScreenBox.Empty;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                // A billboard of size s spans s across; its corners reach s/√2 from its centre.
                if (!frustum.TryScreenBox(new BoundingSphere(p.Position, emitter.SizeOf(p) * 0.71f), width, height, out var b)) unbounded = true;
                now = now.Union(b);
            }
            if (emitters.TryGetValue(emitter, out var before)) box = box.Union(before);
            box = box.Union(now);
            emitters[emitter] = now;
        }
        foreach (var emitter in emitters.Keys)
            if (!RenderRegistry.IsShown(emitter) || !Contains(sources, emitter)) goneEmitters.Add(emitter);
        foreach (var emitter in goneEmitters)
        {
            box = box.Union(emitters[emitter]);
            emitters.Remove(emitter);
        }
        goneEmitters.Clear();

        if (full || unbounded) return new SceneRedraw(true, ScreenBox.Empty, viewChanged || unbounded);
        box = box.Expanded(Margin);
        return box.IsEmpty ? SceneRedraw.Nothing : new SceneRedraw(false, box);
    }

    private static bool Contains(IReadOnlyList<ParticleEmitter> list, ParticleEmitter e)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], e)) return true;
        return false;
    }

    // Where a shape shows in the picture; a shape reaching to the camera's plane has no bound, and the whole picture is redrawn.
    private static ScreenBox BoxOf(string? mesh, in Matrix4x4 world, in ViewFrustum frustum, float width, float height, ref bool unbounded)
    {
        if (!MeshLibrary.TryGet(mesh, out var data)) return ScreenBox.Empty;
        if (!frustum.TryScreenBox(data.Bounds.Transformed(world), width, height, out var box)) unbounded = true;
        return box;
    }
}
