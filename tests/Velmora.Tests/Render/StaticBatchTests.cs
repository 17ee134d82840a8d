/*
 * Checks how StaticBatch folds the shapes under an object into merged meshes. Each test builds a
 * small tree with Shape, calls Merge or MergeGroup, and uses the returned batch's Mesh name to
 * fetch the result from MeshLibrary. The merged arrays are then compared with the source meshes
 * moved by the same matrices, so the tests depend on parts being laid down in the order they were
 * added. A part's Enabled flag tells whether it was taken into a batch.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Render;

public sealed class StaticBatchTests
{
    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    /// <summary>
    /// xUnit constructs the class anew for each test, so NewHost runs before every one of them.
    /// </summary>
    public StaticBatchTests() => TestGame.NewHost();

    private static ShapeRenderer Shape(string name, Transform? parent, Vector3 at, string mesh = "box", Color? color = null, string? texture = null)
    {
        var obj = new GameObject(name);
        // With keepWorld false the object takes on the parent's frame, and the position set next
        // is measured in that frame. A null parent leaves the shape outside any tree.
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = at;
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Mesh = mesh;
        shape.Color = color ?? Color.White;
        shape.Texture = texture;
        return shape;
    }

    [Fact]
    public void TheMergedMeshHoldsEachPartsVerticesTransformedIntoTheRootsSpaceWithItsColour()
    {
        var stage = new GameObject("Stage");
        stage.Transform.Position = new Vector3(10, 0, 0);
        // The stage is both moved and turned, so world space and stage space differ. Vertices
        // baked in world space would fail the comparisons below.
        stage.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var a = Shape("a", stage.Transform, new Vector3(1, 2, 3), "box", Red);
        a.Transform.LocalScale = new Vector3(2, 1, 1);
        var arm = new GameObject("arm");
        arm.Transform.SetParent(stage.Transform, keepWorld: false);
        // The second shape sits one level deeper under a tilted arm, so its own local matrix alone
        // does not lead to the stage.
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var b = Shape("b", arm.Transform, new Vector3(0, 0, 5), "wedge", Blue);

        var batches = StaticBatch.Merge(stage);

        var batch = Assert.Single(batches);
        Assert.Same(stage.Transform, batch.Transform.Parent);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        var merged = MeshLibrary.Get(batch.Mesh);
        var box = MeshLibrary.Get("box");
        var wedge = MeshLibrary.Get("wedge");
        Assert.Equal(box.VertexCount + wedge.VertexCount, merged.VertexCount);
        Assert.Equal(box.Indices.Length + wedge.Indices.Length, merged.Indices.Length);
        // The box was added first, so its vertices must fill the front of the merged arrays, with
        // the wedge's following from index box.VertexCount.
        for (var i = 0; i < box.VertexCount; i++)
        {
            AssertClose(Vector3.Transform(box.Positions[i], a.Transform.LocalMatrix), merged.Positions[i]);
            Assert.Equal(Red, merged.Colors![i]);
        }
        // System.Numerics transforms row vectors, so the child's matrix stands on the left and
        // acts first: a wedge vertex moves 5 along z, then tilts by 0.3 about X with the arm.
        // Swapping the factors would give other positions.
        var toStage = b.Transform.LocalMatrix * arm.Transform.LocalMatrix;
        for (var i = 0; i < wedge.VertexCount; i++)
        {
            var at = box.VertexCount + i;
            AssertClose(Vector3.Transform(wedge.Positions[i], toStage), merged.Positions[at]);
            // TransformNormal leaves out the translation. Neither b nor arm is scaled, so the
            // plain matrix serves for normals here; a stretched part would need the inverse
            // transpose.
            AssertClose(Vector3.Normalize(Vector3.TransformNormal(wedge.Normals[i], toStage)), merged.Normals[at]);
            Assert.Equal(Blue, merged.Colors![at]);
        }
        // Indices have to be shifted by the vertices laid down before them: the wedge's index 0
        // becomes box.VertexCount. Without the shift its triangles would be drawn from box
        // vertices.
        for (var i = 0; i < wedge.Indices.Length; i++) Assert.Equal(box.VertexCount + wedge.Indices[i], merged.Indices[box.Indices.Length + i]);
        // Drawn where the parts were: the batch's world matrix is the stage's.
        var world = Vector3.Transform(merged.Positions[0], batch.Transform.LocalToWorld);
        AssertClose(Vector3.Transform(box.Positions[0], a.Transform.LocalToWorld), world);
    }

    [Fact]
    public void OneBatchPerMaterialAndShapesThatMustStaySeparateAreLeftAlone()
    {
        var stage = new GameObject("Stage");
        var plain1 = Shape("p1", stage.Transform, Vector3.Zero, "box", Red);
        var plain2 = Shape("p2", stage.Transform, Vector3.One, "sphere", Blue);
        var snow1 = Shape("s1", stage.Transform, Vector3.Zero, "plane", texture: "Sample/snow_tiles");
        var snow2 = Shape("s2", stage.Transform, Vector3.Zero, "plane", texture: "Sample/snow_tiles");
        // The texture is the same as s1's but the tiling is 4 instead of 1, which is enough to
        // need a batch of its own.
        snow2.TextureTiling = 4f;
        // From here on each shape has one reason to be left out: see-through colour, a render pose
        // of its own, a mesh name the library lacks, an inactive object, or a place outside the
        // stage.
        var glass = Shape("glass", stage.Transform, Vector3.Zero, "box", Red.WithAlpha(0.5f));
        var posed = Shape("posed", stage.Transform, Vector3.Zero);
        posed.Transform.SetRenderPose(Vector3.One, Quaternion.Identity);
        var unknown = Shape("unknown", stage.Transform, Vector3.Zero, "no-such-mesh");
        var hidden = Shape("hidden", stage.Transform, Vector3.Zero);
        hidden.GameObject.SetActive(false);
        var outside = Shape("outside", null, Vector3.Zero);

        var batches = StaticBatch.Merge(stage);

        Assert.Equal(3, batches.Count);
        // Batches come in the order their materials first appear: untextured, snow at tiling 1,
        // snow at tiling 4. Red and blue share the first one because colour is stored per vertex
        // and does not split a batch.
        Assert.Equal([null, "Sample/snow_tiles", "Sample/snow_tiles"], batches.Select(b => b.Texture));
        Assert.Equal([1f, 1f, 4f], batches.Select(b => b.TextureTiling));
        Assert.Equal(MeshLibrary.Get("box").VertexCount + MeshLibrary.Get("sphere").VertexCount, MeshLibrary.Get(batches[0].Mesh).VertexCount);
        Assert.NotNull(MeshLibrary.Get(batches[1].Mesh).TexCoords);
        Assert.All([plain1, plain2, snow1, snow2], s => Assert.False(s.Enabled));
        // Enabled is the component's own flag, so it stays true for the hidden shape although its
        // object is inactive; false would mean that Merge had taken it.
        Assert.All([glass, posed, unknown, hidden, outside], s => Assert.True(s.Enabled));
    }

    [Fact]
    public void AMirroringScaleKeepsTheMergedTrianglesFacingOutwards()
    {
        var stage = new GameObject("Stage");
        var flipped = Shape("flipped", stage.Transform, new Vector3(3, 0, 0), "cone");
        // A scale of -1 on one axis has a negative determinant, which reverses the winding of each
        // triangle. The merge must turn the index order back, or the faces would point inwards.
        flipped.Transform.LocalScale = new Vector3(-1, 1, 1);
        var merged = MeshLibrary.Get(Assert.Single(StaticBatch.Merge(stage)).Mesh);
        for (var i = 0; i < merged.Indices.Length; i += 3)
        {
            Vector3 a = merged.Positions[merged.Indices[i]], b = merged.Positions[merged.Indices[i + 1]], c = merged.Positions[merged.Indices[i + 2]];
            // Only the sign of the dot product matters, so the three normals are summed without
            // being averaged or normalised.
            var normals = merged.Normals[merged.Indices[i]] + merged.Normals[merged.Indices[i + 1]] + merged.Normals[merged.Indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), normals) > 0f, $"triangle {i / 3} turned inside out");
        }
    }

    [Fact]
    public void ADestroyedBatchLeavesTheLibraryAtTheNextMerge()
    {
        var host = TestGame.NewHost();
        var stage = new GameObject("Stage");
        Shape("a", stage.Transform, Vector3.Zero);
        // The name is kept as a string because the batch hangs under the stage and goes with it
        // when the stage is destroyed.
        var name = StaticBatch.Merge(stage)[0].Mesh;
        stage.Destroy();
        host.Step();
        var next = new GameObject("Next");
        Shape("b", next.Transform, Vector3.Zero);
        // This merge concerns a different root, yet it is the call after which the old mesh must
        // be gone: the clean-up is not tied to the stage that made the batch.
        StaticBatch.Merge(next);
        Assert.False(MeshLibrary.TryGet(name, out _));
    }

    [Fact]
    public void AGroupMergesWhatMovesWithItAndLeavesNestedGroupsAndLoneShapesToThemselves()
    {
        // A rotor on a stand: the stand's two shapes merge into one mesh, the turning rotor's two into
        // another, and a lone shape stays a shape of its own.
        var fan = new GameObject("Fan");
        fan.Transform.Position = new Vector3(5, 0, 0);
        var stand = Shape("stand", fan.Transform, Vector3.Zero, "box", Red);
        var ring = Shape("ring", fan.Transform, new Vector3(0, 1, 0), "cylinder", Blue);
        var rotor = new GameObject("Rotor");
        rotor.Transform.SetParent(fan.Transform, keepWorld: false);
        rotor.Transform.LocalPosition = new Vector3(0, 2, 0);
        var blade1 = Shape("blade1", rotor.Transform, new Vector3(1, 0, 0));
        var blade2 = Shape("blade2", rotor.Transform, new Vector3(-1, 0, 0));
        var lone = new GameObject("Lone");
        lone.Transform.SetParent(fan.Transform, keepWorld: false);
        var tip = Shape("tip", lone.Transform, Vector3.Zero);
        // The markers on Rotor and Lone are what stop the fan's merge at their edge; all three
        // have to be in place before the first MergeGroup call.
        fan.AddComponent<BatchGroup>();
        rotor.AddComponent<BatchGroup>();
        lone.AddComponent<BatchGroup>();

        // The fan is merged while the blades and the tip are still enabled, so the vertex count
        // below shows that nested groups were passed over and not merely found switched off.
        var fanBatch = Assert.Single(StaticBatch.MergeGroup(fan));
        var rotorBatch = Assert.Single(StaticBatch.MergeGroup(rotor));
        // A single shape gains nothing from merging, so the result is empty and the tip stays
        // enabled to draw itself.
        Assert.Empty(StaticBatch.MergeGroup(lone));

        Assert.Equal(MeshLibrary.Get("box").VertexCount + MeshLibrary.Get("cylinder").VertexCount, MeshLibrary.Get(fanBatch.Mesh).VertexCount);
        Assert.Equal(2 * MeshLibrary.Get("box").VertexCount, MeshLibrary.Get(rotorBatch.Mesh).VertexCount);
        Assert.All([stand, ring, blade1, blade2], s => Assert.False(s.Enabled));
        Assert.True(tip.Enabled);

        // The rotor's batch turns with the rotor: a blade's vertex lands where the blade would have drawn it.
        var blade = MeshLibrary.Get("box").Positions[0];
        // The rotor turns only after the merge. The vertices are fixed in rotor space, so the
        // batch has to follow through its transform, without a new merge.
        rotor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Blade1 was added before blade2, so its first vertex is also the merged mesh's first.
        AssertClose(Vector3.Transform(blade, blade1.Transform.LocalToWorld),
            Vector3.Transform(MeshLibrary.Get(rotorBatch.Mesh).Positions[0], rotorBatch.Transform.LocalToWorld));
    }

    /// <summary>
    /// The two sides reach a point by different chains of float arithmetic, so a gap below 1e-4
    /// counts as equal.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
