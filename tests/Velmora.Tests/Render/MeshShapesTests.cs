/*
 * Builds boxes with chosen faces left out and sorts the resulting triangles by the direction they
 * face, to show that just the requested sides exist and that each points outwards. The Faces table
 * ties each flag to the direction its side must face.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Render;
using Xunit;

namespace Velmora.Tests.Render;

public sealed class MeshShapesTests
{
    private static readonly (BoxFaces Face, Vector3 Normal)[] Faces =
    [
        (BoxFaces.Top, Vector3.UnitY), (BoxFaces.Bottom, -Vector3.UnitY), (BoxFaces.Back, -Vector3.UnitZ),
        (BoxFaces.Front, Vector3.UnitZ), (BoxFaces.Left, -Vector3.UnitX), (BoxFaces.Right, Vector3.UnitX),
    ];

    /// <summary>
    /// The cases go from a closed box to none at all; with None the triangle loop does not run and
    /// each side must count 0.
    /// </summary>
    [Theory]
    [InlineData(BoxFaces.All)]
    [InlineData(BoxFaces.All & ~BoxFaces.Bottom & ~BoxFaces.Right)]
    [InlineData(BoxFaces.All & ~BoxFaces.Top & ~BoxFaces.Bottom)]
    [InlineData(BoxFaces.Front)]
    [InlineData(BoxFaces.None)]
    public void ABoxHasExactlyTheFacesAskedForEachFacingOutOfTheBox(BoxFaces faces)
    {
        var builder = new MeshBuilder();
        // Away from the origin, so that facing outwards is measured from the box's own centre.
        var centre = new Vector3(3f, 1f, -2f);
        builder.Box(centre, new Vector3(2f, 1f, 4f), new Color(1f, 0f, 0f), faces: faces);
        var mesh = builder.Build();
        var seen = new List<Vector3>();
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            var front = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f - centre) > 0f, $"triangle {i / 3} faces into the box");
            Assert.True(Vector3.Dot(front, mesh.Normals[mesh.Indices[i]]) > 0.999f, $"triangle {i / 3} faces away from its normal");
            seen.Add(front);
        }
        foreach (var (face, normal) in Faces)
        {
            // A side is two triangles. Its own normal gives a dot product of about 1, the four
            // neighbouring sides give 0 and the opposite one -1, so 0.999 picks out one side and
            // still allows for rounding.
            var triangles = seen.Count(n => Vector3.Dot(n, normal) > 0.999f);
            Assert.Equal(faces.HasFlag(face) ? 2 : 0, triangles);
        }
        Assert.Equal(seen.Count, mesh.TriangleCount);
    }
}
