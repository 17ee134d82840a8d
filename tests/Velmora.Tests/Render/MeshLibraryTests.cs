/*
 * Checks mesh data from where it is made to where it is named: the built-in shapes, the registry
 * of named meshes, the validation in MeshData, the templates that refer to a mesh, and the
 * surfaces MeshBuilder produces. Geometry is judged by the cross product of each triangle's edges,
 * which has to agree with the stored normals or the expected side. Registrations belong to the
 * current host, so the constructor starts a new one before each test. Triangle supplies a small
 * valid mesh wherever the content does not matter.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Render;

public sealed class MeshLibraryTests : IDisposable
{
    private readonly TempResources res = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so meshes registered by an earlier test are gone
    /// before the next one begins.
    /// </summary>
    public MeshLibraryTests() => TestGame.NewHost(resourcesRoot: res.Root);

    public void Dispose() => res.Dispose();

    public static TheoryData<string> BuiltIns => ["box", "sphere", "small-sphere", "cylinder", "plane", "cone", "wedge"];

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void BuiltInsFitTheUnitCubeAndEveryTriangleFacesTheWayItsNormalsPoint(string name)
    {
        var mesh = MeshLibrary.Get(name);
        Assert.NotEmpty(mesh.Indices);
        Assert.NotNull(mesh.TexCoords);
        // The extra 0.0001 leaves room for float rounding at the edge of the cube.
        foreach (var p in mesh.Positions)
            Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{name}: {p} is outside the unit cube");
        // The mean of the vertices lies inside a convex solid, which lets the sign of a dot
        // product tell outward from inward further down.
        var centre = Vector3.Zero;
        foreach (var p in mesh.Positions) centre += p / mesh.VertexCount;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            var front = Vector3.Cross(b - a, c - a);
            // The length of the cross product is twice the triangle's area; near zero there is no
            // facing left to test, so this comes before the direction checks.
            Assert.True(front.LengthSquared() > 1e-12f, $"{name}: triangle {i / 3} is degenerate");
            // Clockwise seen from the front, in a left-handed space: the cross product points out of the front.
            var normals = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(front, normals) > 0f, $"{name}: triangle {i / 3} faces away from its normals");
            // Every built-in but the plane is convex and closed: fronts face away from the middle.
            if (name != "plane") Assert.True(Vector3.Dot(front, (a + b + c) / 3f - centre) > 0f, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void RegisteredMeshesAreFoundReplacedAndRemovedAndEachChangeBumpsTheVersion()
    {
        var first = Triangle();
        var second = Triangle();
        // The version is compared with its value at the start, so the test does not depend on what
        // the counter stood at.
        var v0 = MeshLibrary.Version;
        MeshLibrary.Register("hill", first);
        Assert.Same(first, MeshLibrary.Get("hill"));
        MeshLibrary.Register("hill", second);
        Assert.Same(second, MeshLibrary.Get("hill"));
        Assert.True(MeshLibrary.Unregister("hill"));
        Assert.False(MeshLibrary.TryGet("hill", out _));
        Assert.False(MeshLibrary.Unregister("hill"));
        // The two registrations and the successful removal make 3; the second removal found
        // nothing and must not count.
        Assert.Equal(v0 + 3, MeshLibrary.Version);
        var missing = Assert.Throws<KeyNotFoundException>(() => MeshLibrary.Get("hill"));
        Assert.Contains("\"hill\"", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BuiltInsCannotBeReplacedOrRemovedAndRegistrationsEndWithTheirHost()
    {
        Assert.Throws<ArgumentException>(() => MeshLibrary.Register("box", Triangle()));
        Assert.False(MeshLibrary.Unregister("box"));
        MeshLibrary.Register("umbrella", Triangle());
        // Starting another host ends the first one, which is what drops the umbrella while the box
        // stays.
        TestGame.NewHost(resourcesRoot: res.Root);
        Assert.False(MeshLibrary.TryGet("umbrella", out _));
        Assert.True(MeshLibrary.TryGet("box", out _));
    }

    /// <summary>
    /// Each case breaks one rule and keeps the rest valid: 2 normals for 3 positions, 2 indices
    /// where a triangle takes 3, index 3 where positions run from 0 to 2, a negative index, and 2
    /// colours for 3 positions.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { 0, 1, 2 }, null, "one normal per position")]
    [InlineData(3, 3, new[] { 0, 1 }, null, "in threes")]
    [InlineData(3, 3, new[] { 0, 1, 3 }, null, "index 2 of the mesh is 3")]
    [InlineData(3, 3, new[] { 0, -1, 2 }, null, "index 1 of the mesh is -1")]
    [InlineData(3, 3, new[] { 0, 1, 2 }, 2, "one colour per position")]
    public void MalformedMeshDataIsRefusedWithWhatIsWrong(int positions, int normals, int[] indices, int? colors, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => new MeshData(
            new Vector3[positions], new Vector3[normals], indices, colors is { } n ? new Color[n] : null));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The constructor arguments are valid here, so the refusal has to come from setting
        // TexCoords, which the initializer does after construction.
        Assert.Throws<ArgumentException>(() => new MeshData(new Vector3[3], new Vector3[3], [0, 1, 2], null) { TexCoords = new Vector2[2] });
    }

    [Fact]
    public void ATemplateNamesTheMeshOfAShape()
    {
        // The pole names no mesh on purpose, to show that a ShapeRenderer falls back to the box.
        res.Write("Prefabs/Umbrella.json", """
        { "name": "Umbrella", "components": [ { "type": "ShapeRenderer", "mesh": "cone", "color": "#FF0000" } ],
          "children": [ { "name": "Pole", "components": [ { "type": "ShapeRenderer" } ] } ] }
        """);
        var root = Template.Instantiate("Prefabs/Umbrella");
        Assert.Equal("cone", root.GetComponent<ShapeRenderer>()!.Mesh);
        Assert.Equal("box", root.Transform.Find("Pole")!.GameObject.GetComponent<ShapeRenderer>()!.Mesh);
    }

    [Fact]
    public void AProfileSweepsIntoAnUpFacingSlopeThatFollowsItsPoints()
    {
        // A ramp down at 45 degrees, then flat: (z, y) points.
        Vector2[] profile = [new(0, 10), new(10, 0), new(20, 0)];
        var builder = new MeshBuilder();
        // The strip runs from x -2 to 2, is raised by 0.5, and takes its colour from z: white at 0
        // and 10, black at 20.
        builder.Strip(profile, -2f, 2f, 0.5f, z => z < 15f ? Color.White : Color.Black);
        var hill = builder.Build();
        // Each of the 3 points gives a vertex at either side, so 6, and each of the 2 spans
        // between points is a quad of 2 triangles, so 4.
        Assert.Equal(6, hill.VertexCount);
        Assert.Equal(4, hill.TriangleCount);
        for (var i = 0; i < profile.Length; i++)
        {
            // A profile point's X becomes z and its Y the height; even vertices lie on the x = -2
            // side and odd ones on the x = 2 side.
            Assert.Equal(new Vector3(-2, profile[i].Y + 0.5f, profile[i].X), hill.Positions[i * 2]);
            Assert.Equal(new Vector3(2, profile[i].Y + 0.5f, profile[i].X), hill.Positions[i * 2 + 1]);
        }
        // The ramp drops 10 over a length of 10, so its direction is (0, -1, 1) and the upward
        // normal (0, 1, 1) before scaling. Vertex 0 touches just the ramp and vertex 5 just the
        // flat part, so neither normal is blended.
        var slope = Vector3.Normalize(new Vector3(0, 1, 1));
        Assert.True(Vector3.Distance(slope, hill.Normals[0]) < 1e-5f, $"{hill.Normals[0]}");
        Assert.True(Vector3.Distance(Vector3.UnitY, hill.Normals[5]) < 1e-5f, $"{hill.Normals[5]}");
        for (var i = 0; i < hill.Indices.Length; i += 3)
        {
            Vector3 a = hill.Positions[hill.Indices[i]], b = hill.Positions[hill.Indices[i + 1]], c = hill.Positions[hill.Indices[i + 2]];
            // An upward cross product means the front of the triangle is its top, for the ramp as
            // well as the flat part.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {i / 3} faces down");
        }
        // Each point takes the colour of its place along the profile.
        Assert.Equal(Color.Black, hill.Colors![4]);
        Assert.Null(hill.TexCoords);
    }

    /// <summary>
    /// The numbers are z, y pairs: a single point, then two points with the same z of 0, then a
    /// sound profile whose x1 equals the x0 of 0 and so has no width.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f }, 1f, "at least two points")]
    [InlineData(new[] { 0f, 0f, 0f, 1f }, 1f, "does not lie ahead")]
    [InlineData(new[] { 0f, 0f, 1f, 0f }, 0f, "larger x1")]
    public void ABadProfileIsRefusedWithWhatIsWrong(float[] zy, float x1, string message)
    {
        var points = new Vector2[zy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(zy[i * 2], zy[i * 2 + 1]);
        // ThrowsAny also accepts types derived from ArgumentException, so the message is what
        // tells the cases apart.
        var error = Assert.ThrowsAny<ArgumentException>(() => new MeshBuilder().Strip(points, 0f, x1, 0f, _ => Color.White));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMeshOfColouredAndTexturedVerticesIsRefused()
    {
        var builder = new MeshBuilder();
        builder.Quad(Vector3.Zero, Vector3.UnitZ, new Vector3(1, 0, 1), Vector3.UnitX, Color.White);
        builder.TexturedTriangle(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        // Both calls above are accepted and the mix is refused at Build, which counts the quad's 4
        // coloured vertices and the triangle's 3 textured ones.
        var error = Assert.Throws<InvalidOperationException>(builder.Build);
        Assert.Contains("4 coloured, 3 textured", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The edges (0, 1, 0) and (1, 0, 0) have the cross product (0, 0, -1), in line with the
    /// normals. A new instance comes back from each call, which the tests that compare by reference
    /// rely on.
    /// </summary>
    internal static MeshData Triangle() =>
        new([new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [0, 1, 2], null);
}
