using System.Numerics;
using Velmora.Platform.Render;
using Velmora.Run;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Run;

/// <summary>
/// A missed landing tumbles the skier on the hill, never through it: over the whole landing
/// sequence and after it, every drawn point of the skier stays on or above the snow under it and
/// inside the fences, and the body rests on the snow rather than hovering over it. The flights
/// land short on the knoll, near the middle of the steep slope and far down towards the flat,
/// turned so the body falls along the hill and across it; a safe landing stands on it the same way.
/// </summary>
public sealed class TumbleTests
{
    // A drawn point may dip this far under the surface: the snow's own triangles and a step's contact.
    private const float Tolerance = 0.05f;

    // At the end, the lowest drawn point is no higher than this over the snow.
    private const float Resting = 0.1f;

    public static TheoryData<int, float, bool> Landings => new()
    {
        // upgrade level (how far it flies), the body's heading at the landing, safe
        { 1, 90f, false },
        { 1, 180f, false },
        { 10, 90f, false },
        { 10, 180f, false },
        { 60, 135f, false },
        { 60, 270f, false },
        { 1, 0f, true },
        { 10, 20f, true },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void NoDrawnPartOfALandedSkierGoesUnderTheSnowOrThroughTheFenceAndItRestsOnTheSnow(int level, float yaw, bool safe)
    {
        var release = ReadyLine.Frame + 57;
        using var w = new RunWorld();
        ProgressScene.Player.LevelPower = level;
        ProgressScene.Player.LevelSpeed = level;
        w.Host.At(release, h => h.PointerUp());
        w.Start();
        w.StepUntil(() => w.Frame >= release + 3);
        w.BodyPart.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        w.StepUntil(() => AppUtil.IS_GAMEOVER);
        Assert.Equal(safe, w.Player.LandedSafely);
        var hill = SkiHill.Current!;
        var where = $"level {level}, heading {yaw}, landed {w.Z - 200f:0} m";

        // The deepest each drawn part goes under the snow or past the fence, and when.
        var worst = new Dictionary<string, string>();
        var depth = new Dictionary<string, float>();
        void Note(string what, float by, string text)
        {
            if (depth.TryGetValue(what, out var d) && d >= by) return;
            depth[what] = by;
            worst[what] = text;
        }
        var lowest = 0f;
        // The three seconds of the landing sequence, then the result dialog over the still body.
        for (var f = 0; f < 240; f++)
        {
            w.Step();
            lowest = float.MaxValue;
            foreach (var (name, p) in DrawnPoints(w))
            {
                var under = hill.HeightAt(p.Z) - p.Y;
                lowest = MathF.Min(lowest, -under);
                if (under > Tolerance) Note(name, under, $"{name} goes {under:0.00} m under the snow (frame {f}, at {p.Z - 200f:0.0} m)");
                var past = MathF.Abs(p.X - hill.Transform.Position.X) - hill.FenceHalfWidth;
                if (past > 0f) Note(name + " fence", past, $"{name} goes {past:0.00} m through the fence (frame {f})");
            }
        }
        Assert.True(worst.Count == 0, where + "\n" + string.Join("\n", worst.Values));
        Assert.True(lowest <= Resting, $"{where}: the body hovers {lowest:0.00} m over the snow");
    }

    // Every vertex the renderer draws for the skier, where it draws it.
    private static IEnumerable<(string Name, Vector3 Point)> DrawnPoints(RunWorld w)
    {
        foreach (var r in w.Player.playerObject!.GetComponentsInChildren<ShapeRenderer>())
        {
            if (!r.Enabled) continue;
            var m = r.Transform.RenderWorldMatrix;
            foreach (var p in MeshLibrary.Get(r.Mesh).Positions) yield return (r.Transform.PathFromRoot, Vector3.Transform(p, m));
        }
    }
}
