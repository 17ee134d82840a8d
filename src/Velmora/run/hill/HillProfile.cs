using System.Numerics;

namespace Velmora.Run;

/// <summary>
/// The shape of a ski-jump hill seen from the side, running along +z: an in-run that falls at its
/// slope angle, curves into a take-off table and ends at the lip, then a landing hill that starts
/// under the lip, steepens to its landing angle, and curves out into a flat out-run. Angles are
/// in degrees below the horizontal. The drawn hill and its colliders are both cut from the same
/// sampled points, so what the skier slides on is exactly what the player sees.
/// </summary>
public sealed class HillProfile
{
    /// <summary>The lip of the take-off: z = 200, y = 0.</summary>
    public const float LipZ = 200f;

    /// <summary>Distance between samples along a curve, in metres: under a degree of turn each on these radii.</summary>
    public const float SampleStep = 0.8f;

    /// <summary>Longest piece of a straight part; a flat piece needs no more samples, and fewer triangles make cheaper contacts.</summary>
    public const float StraightStep = 8f;

    private readonly Vector2[] inrun;
    private readonly Vector2[] landing;

    public HillProfile(HillShape shape)
    {
        Shape = shape.Validated();
        inrun = BuildInrun(Shape);
        landing = BuildLanding(Shape);
    }

    public HillShape Shape { get; }

    /// <summary>In-run points as (z, y), z rising, ending at the lip.</summary>
    public ReadOnlySpan<Vector2> Inrun => inrun;

    /// <summary>Landing hill and out-run points as (z, y), z rising, starting under the lip.</summary>
    public ReadOnlySpan<Vector2> Landing => landing;

    public Vector2 Top => inrun[0];
    public Vector2 OutrunEnd => landing[^1];

    /// <summary>
    /// The surface height at <paramref name="z"/>: the in-run up to the lip, the landing hill after
    /// it; clamped to the ends.
    /// </summary>
    public float HeightAt(float z) => z <= LipZ ? Sample(inrun, z) : Sample(landing, z);

    /// <summary>
    /// Where the last look-ups through it fell on each part of the hill. Heights asked for close
    /// to one another (the points of one drawn figure) then skip the search; the answer is the same.
    /// </summary>
    public struct Cursor
    {
        internal int Inrun;
        internal int Landing;
    }

    /// <summary><see cref="HeightAt(float)"/>, starting its search where <paramref name="cursor"/> last fell.</summary>
    public float HeightAt(float z, ref Cursor cursor) =>
        z <= LipZ ? Sample(inrun, z, ref cursor.Inrun) : Sample(landing, z, ref cursor.Landing);

    /// <summary>
    /// No height of the surface between <paramref name="z0"/> and <paramref name="z1"/> lies
    /// above this; it is the highest of the ends and the samples in between.
    /// </summary>
    public float HighestBetween(float z0, float z1)
    {
        if (z1 < z0) (z0, z1) = (z1, z0);
        var highest = MathF.Max(HeightAt(z0), HeightAt(z1));
        if (z0 <= LipZ) highest = MathF.Max(highest, HighestSample(inrun, z0, MathF.Min(z1, LipZ)));
        if (z1 > LipZ) highest = MathF.Max(highest, HighestSample(landing, MathF.Max(z0, LipZ), z1));
        return highest;
    }

    private static float HighestSample(Vector2[] points, float z0, float z1)
    {
        var highest = float.MinValue;
        for (var i = Segment(points, z0); i < points.Length && points[i].X <= z1; i++)
            highest = MathF.Max(highest, points[i].Y);
        return highest;
    }

    /// <summary>The landing hill's height at <paramref name="z"/> (for marks and markers beyond the lip).</summary>
    public float LandingHeightAt(float z) => Sample(landing, z);

    /// <summary>The slope below the horizontal at <paramref name="z"/>, in degrees.</summary>
    public float AngleAt(float z)
    {
        var points = z <= LipZ ? inrun : landing;
        var i = Segment(points, z);
        var d = points[i + 1] - points[i];
        return MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
    }

    private static float Sample(Vector2[] points, float z)
    {
        var none = -1;
        return Sample(points, z, ref none);
    }

    private static float Sample(Vector2[] points, float z, ref int hint)
    {
        if (z <= points[0].X) return points[0].Y;
        if (z >= points[^1].X) return points[^1].Y;
        var i = Segment(points, z, ref hint);
        var a = points[i];
        var b = points[i + 1];
        var t = (z - a.X) / (b.X - a.X);
        return a.Y + (b.Y - a.Y) * t;
    }

    // The segment the search would find, tried first at the hint and the one after it. Samples rise
    // strictly in z, so only one segment holds z and the search finds that one.
    private static int Segment(Vector2[] points, float z, ref int hint)
    {
        var i = hint;
        if ((uint)i <= (uint)(points.Length - 2) && points[i].X <= z)
        {
            if (z < points[i + 1].X) return i;
            if (i + 2 < points.Length && z < points[i + 2].X) return hint = i + 1;
        }
        return hint = Segment(points, z);
    }

    // The index i with points[i].X <= z < points[i + 1].X, clamped to the ends.
    private static int Segment(Vector2[] points, float z)
    {
        int lo = 0, hi = points.Length - 2;
        if (z <= points[0].X) return 0;
        if (z >= points[^1].X) return hi;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (points[mid].X <= z) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    // Walked backwards from the lip: the table, the curve up into the slope, the straight slope.
    private static Vector2[] BuildInrun(HillShape s)
    {
        var back = new List<Vector2>();
        var p = new Vector2(LipZ, 0f);
        back.Add(p);
        var tableAngle = Rad(s.TableAngle);
        var slopeAngle = Rad(s.InrunAngle);
        Walk(back, ref p, tableAngle, tableAngle, s.TableLength, backwards: true);
        var arc = s.InrunRadius * (slopeAngle - tableAngle);
        Walk(back, ref p, tableAngle, slopeAngle, arc, backwards: true);
        Walk(back, ref p, slopeAngle, slopeAngle, s.InrunLength, backwards: true);
        back.Reverse();
        return Dedupe(back);
    }

    private static Vector2[] BuildLanding(HillShape s)
    {
        var points = new List<Vector2>();
        var p = new Vector2(LipZ, -s.LipDrop);
        points.Add(p);
        var knoll = Rad(s.KnollAngle);
        var slope = Rad(s.LandingAngle);
        Walk(points, ref p, knoll, slope, s.KnollRadius * (slope - knoll), backwards: false);
        // The straight landing slope runs on to the critical point, then the curve out begins.
        var straight = MathF.Max(0f, (LipZ + s.CriticalDistance - p.X) / MathF.Cos(slope));
        Walk(points, ref p, slope, slope, straight, backwards: false);
        Walk(points, ref p, slope, 0f, s.OutrunRadius * slope, backwards: false);
        Walk(points, ref p, 0f, 0f, s.OutrunLength, backwards: false);
        return Dedupe(points);
    }

    // Steps along the surface from angle a0 to a1 (radians below the horizontal) over a length,
    // the angle changing evenly with the distance walked: a straight line or a circular arc.
    private static void Walk(List<Vector2> into, ref Vector2 p, float a0, float a1, float length, bool backwards)
    {
        if (length <= 0f) return;
        var step = a0 == a1 ? StraightStep : SampleStep;
        var steps = Math.Max(1, (int)MathF.Ceiling(length / step));
        var ds = length / steps;
        for (var i = 0; i < steps; i++)
        {
            // The angle at the middle of the step keeps an arc's chord on the circle.
            var a = a0 + (a1 - a0) * ((i + 0.5f) / steps);
            var d = new Vector2(MathF.Cos(a), -MathF.Sin(a)) * ds;
            p = backwards ? p - d : p + d;
            into.Add(p);
        }
    }

    private static Vector2[] Dedupe(List<Vector2> points)
    {
        var result = new List<Vector2>(points.Count) { points[0] };
        for (var i = 1; i < points.Count; i++)
            if (points[i].X - result[^1].X > 1e-4f) result.Add(points[i]);
        return [.. result];
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;
}

/// <summary>The numbers that shape one hill; a stage template sets them.</summary>
public sealed record HillShape
{
    /// <summary>Length of the straight part of the in-run, along the surface.</summary>
    public float InrunLength { get; init; } = 50f;
    public float InrunAngle { get; init; } = 35f;

    /// <summary>Radius of the curve from the in-run's slope into the table.</summary>
    public float InrunRadius { get; init; } = 60f;
    public float TableAngle { get; init; } = 10.5f;
    public float TableLength { get; init; } = 7f;

    /// <summary>How far the landing hill starts below the lip.</summary>
    public float LipDrop { get; init; } = 3f;

    /// <summary>Slope just under the lip, where the landing hill begins.</summary>
    public float KnollAngle { get; init; } = 4f;
    public float KnollRadius { get; init; } = 150f;
    public float LandingAngle { get; init; } = 35f;

    /// <summary>Horizontal distance from the lip to where the landing slope starts to curve out.</summary>
    public float CriticalDistance { get; init; } = 80f;
    public float OutrunRadius { get; init; } = 80f;
    public float OutrunLength { get; init; } = 120f;

    /// <summary>Width of the prepared track, across x.</summary>
    public float Width { get; init; } = 24f;

    internal HillShape Validated()
    {
        Check(InrunLength > 0f, nameof(InrunLength), "above 0");
        Check(InrunAngle > TableAngle && InrunAngle < 60f, nameof(InrunAngle), "between the table angle and 60");
        Check(TableAngle >= 0f, nameof(TableAngle), "0 or more");
        Check(TableLength > 0f, nameof(TableLength), "above 0");
        Check(InrunRadius > 0f && KnollRadius > 0f && OutrunRadius > 0f, "radius", "above 0");
        Check(LipDrop >= 0f, nameof(LipDrop), "0 or more");
        Check(LandingAngle > KnollAngle && LandingAngle < 60f, nameof(LandingAngle), "between the knoll angle and 60");
        Check(CriticalDistance > 0f && OutrunLength > 0f && Width > 0f, "size", "above 0");
        return this;
    }

    private static void Check(bool ok, string name, string what)
    {
        if (!ok) throw new ArgumentException($"hill shape: {name} must be {what}");
    }
}
