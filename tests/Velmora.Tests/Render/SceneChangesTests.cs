/*
 * Checks how SceneChanges decides what part of the picture to draw again: nothing, a box around
 * what changed, or everything. Frame steps the host and asks for that decision; each call compares
 * the scene with what was drawn before, so tests call it once to set a starting picture, change
 * something, and call it again. BoxOf works out where a shape appears on the screen, and Holds and
 * Overlaps compare that with the answer. Settle divides the shapes between a stored backdrop and
 * those drawn over it, after which moving a backdrop shape costs a full redraw.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Tests.Fixtures;
using Velmora.Platform.Hosting;
using Xunit;

namespace Velmora.Tests.Render;

public sealed class SceneChangesTests
{
    private const float W = 540, H = 960;
    private readonly GameHost host = TestGame.NewHost();
    private readonly SceneChanges changes = new();
    private readonly Camera camera;
    private readonly DirectionalLight light;
    private readonly ShapeRenderer a, b;

    /// <summary>
    /// The two shapes stand apart on the screen, a to the left and b higher on the right, so a box
    /// around a can be shown to leave b alone.
    /// </summary>
    public SceneChangesTests()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera = cam.AddComponent<Camera>();
        light = new GameObject("Sun").AddComponent<DirectionalLight>();
        a = Shape("a", new Vector3(-1.5f, 0, 10));
        b = Shape("b", new Vector3(1.5f, 3, 10));
    }

    private static ShapeRenderer Shape(string name, Vector3 at)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Mesh = MeshLibrary.Box;
        return shape;
    }

    /// <summary>
    /// The step comes first so that the update sees the scene as of this frame. The call also
    /// changes state: a change it reports is taken as drawn and does not show up in the next call.
    /// </summary>
    private SceneRedraw Frame(float w = W, float h = H)
    {
        host.Step();
        return changes.Update(host.Engine.GetSystem<RenderRegistry>()!, w, h);
    }

    /// <summary>
    /// Gives the place for the shape's present pose, so a test that needs the old place must ask
    /// before moving it. It uses the full W by H size, and fails the test if the shape has no
    /// bounded image.
    /// </summary>
    private ScreenBox BoxOf(ShapeRenderer s)
    {
        var frustum = new ViewFrustum(camera.Transform.RenderWorldMatrix, camera.FieldOfView, W / H, camera.Near, camera.Far);
        Assert.True(frustum.TryScreenBox(MeshLibrary.Get(s.Mesh!).Bounds.Transformed(s.Transform.RenderWorldMatrix), W, H, out var box));
        return box;
    }

    /// <summary>
    /// Shared edges count as held, so a redraw box that fits exactly passes.
    /// </summary>
    private static bool Holds(ScreenBox outer, ScreenBox inner) =>
        outer.MinX <= inner.MinX && outer.MinY <= inner.MinY && outer.MaxX >= inner.MaxX && outer.MaxY >= inner.MaxY;

    public enum Change { None, MoveA, RecolourA, HideA, DestroyA, TextureA }

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.MoveA)]
    [InlineData(Change.RecolourA)]
    [InlineData(Change.HideA)]
    [InlineData(Change.DestroyA)]
    [InlineData(Change.TextureA)]
    public void AChangeToOneShapeRedrawsWhereItWasAndIsAndLeavesTheRest(Change change)
    {
        Assert.True(Frame().Full, "the first picture is drawn whole");
        // Taken before the change, since a shape that moved, was hidden or was destroyed must also
        // be wiped from where it last appeared.
        var before = BoxOf(a);
        switch (change)
        {
            case Change.MoveA: a.Transform.Position += new Vector3(0, -1, 0); break;
            case Change.RecolourA: a.Color = new Color(1, 0, 0); break;
            case Change.HideA: a.GameObject.SetActive(false); break;
            case Change.DestroyA: a.GameObject.Destroy(); break;
            case Change.TextureA: a.Texture = "Images/snow"; break;
        }
        if (change == Change.DestroyA) host.Step();
        var redraw = Frame();
        if (change == Change.None)
        {
            Assert.True(redraw.IsNothing);
            return;
        }
        Assert.False(redraw.Full);
        Assert.True(Holds(redraw.Box, before), $"{redraw.Box} holds the old place {before}");
        if (change == Change.MoveA) Assert.True(Holds(redraw.Box, BoxOf(a)), "and the new one");
        Assert.False(redraw.Box.Overlaps(BoxOf(b)), "the other shape is left alone");
        // With nothing altered since the last frame, a second report would mean the change had not
        // been recorded as drawn.
        Assert.True(Frame().IsNothing, "a change is redrawn once");
    }

    [Fact]
    public void AShapeShownAgainOrNewlyMadeIsDrawnWhereItAppears()
    {
        a.GameObject.SetActive(false);
        // This frame records a picture without the shape, so its return in the next one counts as
        // a change.
        Frame();
        a.GameObject.SetActive(true);
        var shown = Frame();
        Assert.True(Holds(shown.Box, BoxOf(a)));
        var c = Shape("c", new Vector3(0, -3, 12));
        var made = Frame();
        Assert.True(Holds(made.Box, BoxOf(c)));
        Assert.False(made.Box.Overlaps(BoxOf(b)));
    }

    [Theory]
    [InlineData("camera")]
    [InlineData("fov")]
    [InlineData("fog")]
    [InlineData("light")]
    [InlineData("size")]
    [InlineData("mesh")]
    [InlineData("near")]
    public void AChangeToTheViewOrTheLightRedrawsAll(string what)
    {
        Frame();
        var (w, h) = (W, H);
        switch (what)
        {
            case "camera": camera.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "fov": camera.FieldOfView = 50; break;
            case "fog": camera.Fog = !camera.Fog; break;
            case "light": light.Intensity = 0.5f; break;
            // Half of each side keeps the aspect ratio at 0.5625, so the picture size is the one
            // thing that differs.
            case "size": (w, h) = (270, 480); break;
            // No shape uses this mesh; registering it raises the library's version, and that alone
            // must cause a full redraw.
            case "mesh": MeshLibrary.Register("hill", MeshLibrary.Get(MeshLibrary.Box)); break;
            // A shape that reaches to the camera's plane has no bounded image.
            case "near": a.Transform.Position = new Vector3(0, 0, 0.2f); break;
        }
        var redraw = Frame(w, h);
        Assert.True(redraw.Full);
        Assert.True(redraw.ViewChanged, "a new view needs every shape drawn, the backdrop's too");
    }

    [Fact]
    public void AShapeOfTheBackdropThatMovesNeedsANewBackdropAndIsThenDrawnOverIt()
    {
        Frame();
        // Settling follows a drawn frame and puts both shapes in the backdrop, as neither has
        // moved yet.
        changes.Settle();
        Assert.True(changes.InBackdrop(a) && changes.InBackdrop(b), "shapes never seen moving start in the backdrop");
        a.Transform.Position += Vector3.UnitY;
        var moved = Frame();
        // Full and ViewChanged are separate answers: a moved backdrop shape makes the stored
        // backdrop wrong, while the camera and light are as before.
        Assert.True(moved.Full && !moved.ViewChanged, "the view stands; only the backdrop is stale");
        changes.Settle();
        Assert.False(changes.InBackdrop(a), "it just moved: drawn over the backdrop from now on");
        Assert.True(changes.InBackdrop(b));
        a.Transform.Position += Vector3.UnitY;
        var again = Frame();
        // The same move as before is now cheap: the shape is no longer part of the backdrop, so a
        // box around it is enough.
        Assert.False(again.Full);
        Assert.True(Holds(again.Box, BoxOf(a)));
        // Still for long enough, it goes back into the next backdrop.
        for (var i = 0; i < SceneChanges.StillFrames; i++) Frame();
        changes.Settle();
        Assert.True(changes.InBackdrop(a));
        // Unlike a, b has stayed in the backdrop throughout, so hiding it cannot be handled by
        // redrawing a box over the old backdrop.
        b.GameObject.SetActive(false);
        Assert.True(Frame().Full, "a backdrop shape hidden leaves its picture in the backdrop");
    }

    [Fact]
    public void AShimmerBelowAPixelIsNotRedrawnButDriftIsOnceItAddsUp()
    {
        Frame();
        // One step is 0.6 of the tolerance and passes unnoticed; two make 1.2 and exceed it.
        // Comparing with the previous frame instead of the drawn one would let a slow drift go on
        // unseen.
        var step = new Vector3(0, SceneChanges.PoseTolerance * 0.6f, 0);
        a.Transform.Position += step;
        camera.Transform.Position += step;
        Assert.True(Frame().IsNothing, "a float's last digits show nowhere");
        // Measured against what was drawn, two such steps are a move.
        a.Transform.Position += step;
        camera.Transform.Position += step;
        // The camera has drifted past the tolerance along with the shape, and a moved camera means
        // the whole picture.
        Assert.True(Frame().Full);
    }

    [Fact]
    public void AForgottenPictureIsRedrawnWhole()
    {
        Frame();
        // Nothing in the scene differs between the two frames, so the full redraw can come from
        // the reset alone.
        changes.Reset();
        Assert.True(Frame().Full);
    }
}
