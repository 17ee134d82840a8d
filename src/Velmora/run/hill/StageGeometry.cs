using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Render;

namespace Velmora.Run;

/// <summary>
/// The static look and the collision surfaces of one stage, cut from its hill profile: the
/// prepared track with its blue lines, the snowy terrain beside it, trees, fences, the crowd,
/// flags and far mountains. Everything static ends up in two drawn meshes; the in-run and the
/// landing hill each get a collision mesh made of the very same surface points.
/// </summary>
public sealed class StageGeometry
{
    public static readonly Color Snow = new(0.97f, 0.98f, 1f);
    public static readonly Color Terrain = new(0.9f, 0.93f, 0.98f);
    public static readonly Color Groomed = new(0.91f, 0.94f, 0.99f);
    public static readonly Color LineBlue = new(0.12f, 0.36f, 0.86f);
    public static readonly Color LineRed = new(0.9f, 0.16f, 0.18f);
    public static readonly Color Wood = new(0.62f, 0.45f, 0.3f);
    public static readonly Color Steel = new(0.62f, 0.66f, 0.72f);

    private static readonly Color[] Shirts =
    [
        new(0.9f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.9f), new(0.98f, 0.8f, 0.15f), new(0.2f, 0.7f, 0.35f),
        new(0.95f, 0.5f, 0.15f), new(0.6f, 0.3f, 0.8f), new(0.95f, 0.95f, 0.95f), new(0.15f, 0.15f, 0.2f),
    ];

    private static readonly Color[] FlagColors =
    [
        new(0.92f, 0.15f, 0.2f), new(0.15f, 0.4f, 0.92f), new(1f, 0.82f, 0.1f), new(0.15f, 0.72f, 0.4f), new(1f, 1f, 1f),
    ];

    private readonly Random random;

    public StageGeometry(HillProfile profile, StageLook look)
    {
        Profile = profile;
        Look = look;
        random = new Random(look.Seed);
        BuildCollision();
        BuildTrack();
        BuildTerrain();
        BuildScenery();
    }

    public HillProfile Profile { get; }
    public StageLook Look { get; }

    /// <summary>The in-run's collision surface (tagged "floor" in the stage).</summary>
    public MeshBuilder InrunSurface { get; } = new();

    /// <summary>The landing hill's and out-run's collision surface (tagged "Floor").</summary>
    public MeshBuilder LandingSurface { get; } = new();

    /// <summary>The drawn track: snow, side walls, blue and red lines.</summary>
    public MeshBuilder Track { get; } = new();

    /// <summary>Everything else that stands still: terrain, trees, fences, crowd, flags, mountains.</summary>
    public MeshBuilder Scenery { get; } = new();

    /// <summary>Where the distance numbers stand: (metres from the lip, world position).</summary>
    public List<(int Metres, Vector3 Position)> DistanceMarks { get; } = [];

    /// <summary>Where the in-run's poles stand (their foot).</summary>
    public List<Vector3> Poles { get; } = [];

    /// <summary>How far outside the landing track's edge its fences stand.</summary>
    public const float FenceOffset = 0.3f;

    private float InrunHalf => Look.InrunWidth * 0.5f;
    private float LandingHalf => Profile.Shape.Width * 0.5f;

    // The ground the whole stage stands on: just under the raised in-run, flush with the landing hill.
    private float Ground(float z) =>
        z <= HillProfile.LipZ ? Profile.HeightAt(z) - Profile.Shape.LipDrop : Profile.LandingHeightAt(z);

    private void BuildCollision()
    {
        // A little wider than the drawn track, so an edge is never caught at the side.
        InrunSurface.Strip(Profile.Inrun, -InrunHalf - 0.5f, InrunHalf + 0.5f, 0f, _ => Snow);
        LandingSurface.Strip(Profile.Landing, -LandingHalf - 1f, LandingHalf + 1f, 0f, _ => Snow);
    }

    private void BuildTrack()
    {
        var inrun = Profile.Inrun;
        var landing = Profile.Landing;
        Track.Strip(inrun, -InrunHalf, InrunHalf, 0f, _ => Snow);
        GroomedStrip(landing, -LandingHalf, LandingHalf);

        // The in-run stands on a wooden frame a lip's drop above the ground.
        SideWall(inrun, -InrunHalf, Wood, facingPlusX: false);
        SideWall(inrun, InrunHalf, Wood, facingPlusX: true);
        FrontWall();

        // Blue edges and the lanes' tracks on the in-run.
        const float lift = 0.03f;
        Track.Strip(inrun, -InrunHalf, -InrunHalf + 0.35f, lift, _ => LineBlue);
        Track.Strip(inrun, InrunHalf - 0.35f, InrunHalf, lift, _ => LineBlue);
        foreach (var lane in Look.Lanes)
        {
            Track.Strip(inrun, lane - 0.42f, lane - 0.3f, lift, _ => new Color(0.55f, 0.72f, 0.95f));
            Track.Strip(inrun, lane + 0.3f, lane + 0.42f, lift, _ => new Color(0.55f, 0.72f, 0.95f));
        }

        // The landing hill: blue edge lines, a blue line across every 10 m, the critical point in red.
        Track.Strip(landing, -LandingHalf, -LandingHalf + 0.4f, lift, _ => LineBlue);
        Track.Strip(landing, LandingHalf - 0.4f, LandingHalf, lift, _ => LineBlue);
        var end = Profile.OutrunEnd.X;
        var k = (int)MathF.Round(Profile.Shape.CriticalDistance / 10f) * 10;
        for (var m = 10; HillProfile.LipZ + m < end - 5f; m += 10)
        {
            var z = HillProfile.LipZ + m;
            CrossLine(z, m == k ? LineRed : LineBlue, m % 50 == 0 ? 0.5f : 0.25f);
            DistanceMarks.Add((m, new Vector3(-LandingHalf - 1.6f, Profile.LandingHeightAt(z) + 1.4f, z)));
        }

        for (var z = inrun[0].X + 4f; z < HillProfile.LipZ - 12f; z += Look.PoleSpacing)
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var foot = new Vector3(side * (InrunHalf - 0.15f), Profile.HeightAt(z), z);
                Poles.Add(foot);
                Track.Post(foot, 0.16f, 1.1f, LineRed);
                Track.Post(foot + new Vector3(0f, 1.1f, 0f), 0.17f, 0.25f, Snow);
            }
    }

    // Groomed snow: lengthwise bands of two whites side by side (never overlapping, so nothing
    // flickers), whose lines run down the hill and give a flat white slope its depth.
    private void GroomedStrip(ReadOnlySpan<Vector2> profile, float x0, float x1)
    {
        const float band = 1.1f;
        var count = Math.Max(1, (int)MathF.Round((x1 - x0) / band));
        var width = (x1 - x0) / count;
        for (var i = 0; i < count; i++)
        {
            var color = i % 2 == 0 ? Snow : Groomed;
            Track.Strip(profile, x0 + i * width, i == count - 1 ? x1 : x0 + (i + 1) * width, 0f, _ => color);
        }
    }

    private void CrossLine(float z, Color color, float width)
    {
        Span<Vector2> seg = [new(z - width * 0.5f, Profile.LandingHeightAt(z - width * 0.5f)), new(z + width * 0.5f, Profile.LandingHeightAt(z + width * 0.5f))];
        Track.Strip(seg, -LandingHalf + 0.4f, LandingHalf - 0.4f, 0.035f, _ => color);
    }

    private void SideWall(ReadOnlySpan<Vector2> profile, float x, Color color, bool facingPlusX)
    {
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var a = profile[i];
            var b = profile[i + 1];
            var a0 = new Vector3(x, Ground(a.X), a.X);
            var a1 = new Vector3(x, a.Y, a.X);
            var b0 = new Vector3(x, Ground(b.X), b.X);
            var b1 = new Vector3(x, b.Y, b.X);
            if (facingPlusX) Track.Quad(a0, a1, b1, b0, color);
            else Track.Quad(a0, b0, b1, a1, color);
        }
    }

    // The face of the lip's drop, seen from the landing hill.
    private void FrontWall()
    {
        var y0 = -Profile.Shape.LipDrop;
        const float z = HillProfile.LipZ;
        Track.Quad(new(-InrunHalf, y0, z), new(InrunHalf, y0, z), new(InrunHalf, 0f, z), new(-InrunHalf, 0f, z), Wood);
    }

    // Columns of the terrain at absolute offsets from the track's edge; the ground rises gently away from it.
    internal static readonly float[] TerrainColumns = [0f, 3f, 8f, 16f, 30f, 55f, 100f, 180f];

    /// <summary>The z of each row of the terrain beside the track: its quads run from one to the next.</summary>
    internal List<float> TerrainRows { get; private set; } = [];

    /// <summary>The terrain's corner at row <paramref name="z"/> and column <paramref name="col"/> on one side (−1 or 1) of the track.</summary>
    internal Vector3 TerrainPoint(float z, int col, float side)
    {
        var top = Profile.Top.X;
        var inner = z <= HillProfile.LipZ && z >= top ? InrunHalf : LandingHalf;
        var edge = z < top ? 0f : inner;
        var x = col == 0 ? edge : LandingHalf + TerrainColumns[col];
        return new Vector3(side * x, Ground(z) + Rise(TerrainColumns[col]), z);
    }

    private void BuildTerrain()
    {
        var top = Profile.Top.X;
        var end = Profile.OutrunEnd.X;
        var grid = new List<float>();
        for (var z = top - 80f; z < end + 160f; z += 4f) grid.Add(z);
        grid.Add(end + 160f);
        // The two sides mirror each other, so one side tells where the ground bends.
        TerrainRows = BendingRows(grid, TerrainColumns.Length, (z, col) => TerrainPoint(z, col, 1f));
        var rows = TerrainRows;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (var r = 0; r + 1 < rows.Count; r++)
            {
                float z0 = rows[r], z1 = rows[r + 1];
                for (var c = 0; c + 1 < TerrainColumns.Length; c++)
                {
                    var a = TerrainPoint(z0, c, side);
                    var b = TerrainPoint(z1, c, side);
                    var cc = TerrainPoint(z1, c + 1, side);
                    var d = TerrainPoint(z0, c + 1, side);
                    var shade = Terrain;
                    if (side < 0) Scenery.Quad(a, d, cc, b, shade);
                    else Scenery.Quad(a, b, cc, d, shade);
                }
            }
        }
        // Before the top of the in-run and after the out-run the ground closes over the middle.
        FillMiddle(top - 80f, top);
        FillMiddle(end, end + 160f);
    }

    private void FillMiddle(float z0, float z1)
    {
        var w = LandingHalf;
        var grid = new List<float>();
        for (var z = z0; z < z1 - 1e-3f; z += 4f) grid.Add(z);
        grid.Add(z1);
        var rows = BendingRows(grid, 2, (z, col) => new Vector3(col == 0 ? -w : w, Ground(z), z));
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            float z = rows[r], zb = rows[r + 1];
            Scenery.Quad(new(-w, Ground(z), z), new(-w, Ground(zb), zb), new(w, Ground(zb), zb), new(w, Ground(z), z), Terrain);
        }
    }

    /// <summary>
    /// The rows of <paramref name="grid"/> where the ground bends: a row through which every column
    /// runs straight on (within a millimetre) is left out, since the longer quads across it lie in
    /// the same planes as the two it replaces and cover the same ground with half the triangles.
    /// </summary>
    internal static List<float> BendingRows(List<float> grid, int columns, Func<float, int, Vector3> at)
    {
        var rows = new List<float> { grid[0] };
        var from = 0;
        for (var r = 1; r + 1 < grid.Count; r++)
        {
            if (Straight(grid, from, r + 1, columns, at)) continue;
            rows.Add(grid[r]);
            from = r;
        }
        rows.Add(grid[^1]);
        return rows;
    }

    // True when, in every column, the points of the rows between a and b lie on the line through a's and b's.
    private static bool Straight(List<float> grid, int a, int b, int columns, Func<float, int, Vector3> at)
    {
        const float tolerance = 1e-3f;
        for (var c = 0; c < columns; c++)
        {
            var p = at(grid[a], c);
            var line = at(grid[b], c) - p;
            var length = line.Length();
            for (var k = a + 1; k < b; k++)
            {
                var off = at(grid[k], c) - p;
                if (Vector3.Cross(off, line).Length() > tolerance * length) return false;
            }
        }
        return true;
    }

    private static float Rise(float offset) => offset <= 0f ? 0f : MathF.Pow(offset, 1.35f) * 0.08f;

    private float GroundAt(float x, float z)
    {
        var off = MathF.Max(0f, MathF.Abs(x) - LandingHalf);
        return Ground(z) + Rise(off);
    }

    private void BuildScenery()
    {
        var top = Profile.Top.X;
        var end = Profile.OutrunEnd.X;

        // Start hut at the top of the in-run.
        var topY = Profile.Top.Y;
        // Start hut well behind the gate, so the camera over the skier's shoulder looks past it.
        Scenery.Box(new Vector3(0f, topY + 2f, top - 18f), new Vector3(Look.InrunWidth + 1f, 4f, 4f), Wood);
        Scenery.Box(new Vector3(0f, topY + 4.3f, top - 18f), new Vector3(Look.InrunWidth + 2f, 0.6f, 5f), LineRed);

        Fences(end);
        Crowd(end);
        Flags(end, top);
        Trees(top, end);
        JudgesTower();
        Mountains(end);
    }

    private void Fences(float end)
    {
        for (var z = HillProfile.LipZ + 2f; z < end - 2f; z += 2f)
        {
            var z1 = MathF.Min(end - 2f, z + 2f);
            var onOutrun = Profile.AngleAt(z) < 3f;
            var color = onOutrun ? FlagColors[(int)(z / 6f) % 3] : LineBlue;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var x = side * (LandingHalf + FenceOffset);
                var y0 = Profile.LandingHeightAt(z);
                var y1 = Profile.LandingHeightAt(z1);
                var h = onOutrun ? 1.1f : 0.8f;
                var a = new Vector3(x, y0, z);
                var b = new Vector3(x, y1, z1);
                var up = new Vector3(0f, h, 0f);
                // Both faces, so the boards show from the track and from the crowd.
                Scenery.Quad(a, a + up, b + up, b, color);
                Scenery.Quad(b, b + up, a + up, a, color);
            }
        }
    }

    private void Crowd(float end)
    {
        var start = FlatStart();
        for (var z = start; z < end - 4f; z += 1.1f)
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                for (var row = 0; row < Look.CrowdRows; row++)
                {
                    if (random.NextDouble() < 0.25) continue;
                    var x = side * (LandingHalf + 1.4f + row * 1.1f + (float)random.NextDouble() * 0.3f);
                    var zz = z + (float)random.NextDouble() * 0.4f;
                    var y = GroundAt(x, zz) + row * 0.35f;
                    var shirt = Shirts[random.Next(Shirts.Length)];
                    Scenery.Box(new Vector3(x, y + 0.55f, zz), new Vector3(0.5f, 1.1f, 0.35f), shirt, faces: Seen(side));
                    Scenery.Box(new Vector3(x, y + 1.3f, zz), new Vector3(0.32f, 0.32f, 0.32f), new Color(0.96f, 0.8f, 0.66f), faces: Seen(side));
                    // A raised arm now and then waves a small flag.
                    if (random.NextDouble() < 0.2)
                        Scenery.Box(new Vector3(x, y + 1.75f, zz), new Vector3(0.06f, 0.6f, 0.06f), FlagColors[random.Next(FlagColors.Length)], faces: Seen(side));
                }
        // Stands behind the crowd.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * (LandingHalf + 2f + Look.CrowdRows * 1.1f + 0.8f);
            var mid = (start + end) * 0.5f;
            Scenery.Box(new Vector3(x, GroundAt(x, mid) + 1.5f, mid), new Vector3(1f, 3f, end - start), new Color(0.25f, 0.32f, 0.48f), faces: Seen(side));
        }
    }

    // What the camera can see of a box beside the track on the given side: it stays above the
    // ground and between the fences, so never a box's underside nor the face turned away from the track.
    private static BoxFaces Seen(float side) => BoxFaces.All & ~BoxFaces.Bottom & ~(side > 0 ? BoxFaces.Right : BoxFaces.Left);

    private float FlatStart()
    {
        var z = HillProfile.LipZ + Profile.Shape.CriticalDistance;
        while (z < Profile.OutrunEnd.X && Profile.AngleAt(z) > 2f) z += 1f;
        return z;
    }

    private void Flags(float end, float top)
    {
        var i = 0;
        for (var z = HillProfile.LipZ + 8f; z < end; z += 12f, i++)
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                Flag(new Vector3(side * (LandingHalf + 0.9f), Profile.LandingHeightAt(z), z), FlagColors[(i + (side > 0 ? 2 : 0)) % FlagColors.Length], side);
        for (var z = top + 6f; z < HillProfile.LipZ - 4f; z += 18f, i++)
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                Flag(new Vector3(side * (InrunHalf + 0.6f), Profile.HeightAt(z), z), FlagColors[(i + 1) % FlagColors.Length], side);
    }

    private void Flag(Vector3 foot, Color color, float side)
    {
        const float height = 4.5f;
        Scenery.Post(foot, 0.1f, height, new Color(0.85f, 0.85f, 0.88f));
        var top = foot + new Vector3(0f, height, 0f);
        var a = top;
        var b = top - new Vector3(0f, 1.1f, 0f);
        var c = top + new Vector3(side * 1.6f, -0.3f, 0.2f);
        var d = top + new Vector3(side * 1.6f, -1.2f, 0.2f);
        Scenery.Quad(a, c, d, b, color);
        Scenery.Quad(b, d, c, a, color);
    }

    private void Trees(float top, float end)
    {
        for (var n = 0; n < Look.TreeCount; n++)
        {
            var z = top - 60f + (float)random.NextDouble() * (end - top + 180f);
            var side = random.NextDouble() < 0.5 ? -1f : 1f;
            var clear = (z <= HillProfile.LipZ ? InrunHalf : LandingHalf) + 4f + Look.CrowdRows * 1.2f;
            var x = side * (clear + (float)Math.Pow(random.NextDouble(), 1.6) * 110f);
            var y = GroundAt(x, z);
            var size = 0.8f + (float)random.NextDouble() * 0.9f;
            var green = new Color(0.1f + (float)random.NextDouble() * 0.06f, 0.36f + (float)random.NextDouble() * 0.12f, 0.22f);
            // The trunk's ends are in the ground and inside the lowest cone.
            Scenery.Box(new Vector3(x, y + 0.6f * size, z), new Vector3(0.35f, 1.2f, 0.35f) * size, new Color(0.4f, 0.27f, 0.16f), faces: BoxFaces.All & ~BoxFaces.Top & ~BoxFaces.Bottom);
            Scenery.Cone(new Vector3(x, y + 1f * size, z), 1.9f * size, 3.4f * size, green, 7);
            Scenery.Cone(new Vector3(x, y + 2.8f * size, z), 1.35f * size, 2.8f * size, green, 7);
            // Snow on the top.
            Scenery.Cone(new Vector3(x, y + 4.4f * size, z), 0.7f * size, 1.3f * size, Snow, 7);
        }
    }

    private void JudgesTower()
    {
        var z = HillProfile.LipZ + Profile.Shape.CriticalDistance * 0.55f;
        var x = -(LandingHalf + 9f);
        var y = GroundAt(x, z);
        Scenery.Box(new Vector3(x, y + 5f, z), new Vector3(5f, 10f, 8f), new Color(0.86f, 0.86f, 0.9f));
        Scenery.Box(new Vector3(x + 2.45f, y + 8.2f, z), new Vector3(0.2f, 1.6f, 6.5f), new Color(0.3f, 0.5f, 0.75f));
        Scenery.Box(new Vector3(x, y + 10.3f, z), new Vector3(5.6f, 0.6f, 8.6f), LineRed);
    }

    private void Mountains(float end)
    {
        var baseY = Profile.OutrunEnd.Y - 30f;
        for (var n = 0; n < 9; n++)
        {
            var x = (n - 4) * 140f + (float)(random.NextDouble() - 0.5) * 60f;
            var z = end + 260f + (float)random.NextDouble() * 220f;
            var r = 120f + (float)random.NextDouble() * 90f;
            var h = 110f + (float)random.NextDouble() * 120f;
            Scenery.Cone(new Vector3(x, baseY, z), r, h, new Color(0.55f, 0.63f, 0.78f), 9);
            Scenery.Cone(new Vector3(x, baseY + h * 0.55f, z), r * 0.46f, h * 0.46f, Snow, 9);
        }
    }
}

/// <summary>How a stage dresses its hill; none of it changes what the skier touches.</summary>
public sealed record StageLook
{
    public int Seed { get; init; } = 1;
    public float InrunWidth { get; init; } = 11f;

    /// <summary>The x of each lane on the in-run: the skier's and the rivals'.</summary>
    public float[] Lanes { get; init; } = [-4f, 0f, 4f];
    public float PoleSpacing { get; init; } = 12f;
    public int TreeCount { get; init; } = 220;
    public int CrowdRows { get; init; } = 3;
}
