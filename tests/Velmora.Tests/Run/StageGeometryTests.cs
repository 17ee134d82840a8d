/*
 * Checks that the stage mesh drops the cross rows it can do without and still follows the ground.
 * The first test gives the row filter small grounds whose bends are known by formula. The second
 * takes a real hill, interpolates in straight lines between the kept rows and compares the result
 * with the exact terrain point.
 */
using System.Numerics;
using Velmora.Run;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class StageGeometryTests
{
    private static readonly List<float> Grid = [0f, 4f, 8f, 12f, 16f, 20f, 24f, 28f, 32f, 36f, 40f];

    /// <summary>
    /// The first and last rows stay on every ground. A kink keeps the row it sits on, but a
    /// sideways step between 8 and 12 keeps both, since the edge changes direction at each.
    /// </summary>
    public static TheoryData<string, float[]> Grounds => new()
    {
        { "straight slope", [0f, 40f] },
        { "kink", [0f, 20f, 40f] },
        { "curve", [.. Grid] },
        { "edge steps out", [0f, 8f, 12f, 40f] },
        { "one column bends", [0f, 16f, 40f] },
    };

    /// <summary>
    /// The curve bends at every row: leaving out z 4 would draw -0.032 there, halfway between 0 and
    /// -0.064, where the ground is at -0.016.
    /// </summary>
    private static Vector3 At(string ground, float z, int col) => ground switch
    {
        "straight slope" => new Vector3(col, -0.5f * z + col, z),
        "kink" => new Vector3(col, z < 20f ? 0f : 20f - z, z),
        "curve" => new Vector3(col, -0.001f * z * z, z),
        "edge steps out" => new Vector3(col == 1 && z >= 12f ? 2f : col, -0.3f * z, z),
        "one column bends" => new Vector3(col, col == 2 && z > 16f ? 16f - z : 0f, z),
        _ => throw new ArgumentOutOfRangeException(nameof(ground)),
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void RowsStayOnlyWhereSomeColumnBends(string ground, float[] expected) =>
        Assert.Equal(expected, StageGeometry.BendingRows(Grid, 3, (z, col) => At(ground, z, col)));

    [Fact]
    public void TheTerrainOfAHillPassesThroughTheGroundEveryFourMetresOnBothSides()
    {
        var stage = new StageGeometry(new HillProfile(new HillShape()), new StageLook());
        var rows = stage.TerrainRows;
        Assert.True(rows.Count < (rows[^1] - rows[0]) / 4f, $"{rows.Count} rows: straight ground should need fewer than one every 4 m");
        for (var z = rows[0]; z < rows[^1]; z += 4f)
        {
            // With kept rows at 20 and 40, z 28 gives t 0.4; two equal rows give 0 instead of a
            // division by zero.
            var r = Math.Max(0, rows.FindLastIndex(row => row <= z));
            var (z0, z1) = (rows[r], rows[Math.Min(r + 1, rows.Count - 1)]);
            var t = z1 > z0 ? (z - z0) / (z1 - z0) : 0f;
            foreach (var side in new[] { -1f, 1f })
                for (var col = 0; col < StageGeometry.TerrainColumns.Length; col++)
                {
                    var drawn = Vector3.Lerp(stage.TerrainPoint(z0, col, side), stage.TerrainPoint(z1, col, side), t);
                    var ground = stage.TerrainPoint(z, col, side);
                    Assert.True(Vector3.Distance(drawn, ground) < 2e-3f, $"at z {z}, column {col}, side {side}: drawn {drawn}, ground {ground}");
                }
        }
    }
}
