/*
 * Times a moving body against a hill, one physics step per call. Setup builds the hill, the
 * trigger line and the skier, then runs Step itself until the world is warm, and the runner times
 * that same Step afterwards. The body's position and speed carry over from call to call, so
 * successive calls measure different points of the slide, and Step has to send the body back up
 * itself.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Hosting;

namespace Velmora.Bench;

/// <summary>
/// One fixed physics step of a skier-like body (a box with a child ski box, sideways and turning
/// locked) sliding down a triangle-mesh hill through a trigger line, with a behaviour hearing its
/// contacts and triggers. Allocated bytes per step should read 0 once warm.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int Segments = 300;
    private PhysicsWorld world = null!;
    private Rigidbody skier = null!;
    private Vector3 top;

    /// <summary>The hill as one triangle mesh, or (for comparison) as a single box slab.</summary>
    [Params(true, false)]
    public bool MeshHill { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var host = GameWorld.Create(GameHostOptions.Headless(seed: 1));
        world = PhysicsWorld.Install(host.Engine);

        if (MeshHill)
        {
            PhysicsMeshes.Register("bench-hill", HillPositions(), HillIndices());
            new GameObject("hill").AddComponent<MeshCollider>().Mesh = "bench-hill";
        }
        else
        {
            var slab = new GameObject("hill");
            slab.Transform.Rotation = EulerMath.FromEuler(35f, 0f, 0f);
            slab.Transform.Position = new Vector3(0f, -0.5f, 0f);
            slab.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 1000f);
        }
        var line = new GameObject("ReadyToJumpLine");
        // With the size below, the box spans z 98 to 102 and y -160 to 40; the mesh hill is at
        // about y -70 there, so the sliding body passes through it.
        line.Transform.Position = new Vector3(0f, -60f, 100f);
        var trigger = line.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(20f, 200f, 4f);
        trigger.IsTrigger = true;

        // Starts clear of the mesh: at z 2 the hill is at about -1.4, while the underside of the
        // skis is at 1.2 - 0.85 - 0.05 = 0.3.
        top = new Vector3(0f, 1.2f, 2f);
        var body = new GameObject("Player");
        body.Transform.Position = top;
        skier = body.AddComponent<Rigidbody>();
        skier.Mass = 60f;
        skier.Drag = 0.05f;
        skier.Constraints = (RigidbodyConstraints)114;
        body.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.6f, 0.5f);
        body.AddComponent<Listener>();
        var skis = new GameObject("Skis");
        skis.Transform.SetParent(body.Transform, keepWorld: false);
        skis.Transform.LocalPosition = new Vector3(0f, -0.85f, 0f);
        skis.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.1f, 1.8f);

        // Goes through the benchmark method, so the warm-up takes the same path as the measured
        // steps.
        for (var i = 0; i < 500; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Step()
    {
        skier.AddForce(new Vector3(0f, 0f, 30f));
        world.Step(GameTime.FixedStep);
        // Back to the top before the end of the hill, so every measured step is a slide.
        if (skier.Transform.Position.Z > Segments * 1.5f - 40f)
        {
            // Both are reset: with the position alone, the next slide would start at the speed of
            // the last.
            skier.Transform.Position = top;
            skier.Velocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// A 35 degree slope down to z 120, then a gentler fall of 0.2 per unit; both branches give
    /// about -84 at z 120, so the surface has no step.
    /// </summary>
    private static float Height(float z) => z < 120f ? -z * MathF.Tan(35f * MathF.PI / 180f) : -120f * MathF.Tan(35f * MathF.PI / 180f) - (z - 120f) * 0.2f;

    private static Vector3[] HillPositions()
    {
        // Each row has a left vertex at an even index and a right one at the next odd index; 300
        // segments need 301 rows, so 602 vertices.
        var p = new Vector3[(Segments + 1) * 2];
        for (var i = 0; i <= Segments; i++)
        {
            var z = i * 1.5f;
            p[i * 2] = new Vector3(-6f, Height(z), z);
            p[i * 2 + 1] = new Vector3(6f, Height(z), z);
        }
        return p;
    }

    private static int[] HillIndices()
    {
        var idx = new int[Segments * 6];
        for (var i = 0; i < Segments; i++)
        {
            var a = i * 2;
            // Segment 0 gives 0,2,1 and 1,2,3. Both triangles wind the same way, with their cross
            // product pointing up; keep that order when editing.
            idx[i * 6] = a; idx[i * 6 + 1] = a + 2; idx[i * 6 + 2] = a + 1;
            idx[i * 6 + 3] = a + 1; idx[i * 6 + 4] = a + 2; idx[i * 6 + 5] = a + 3;
        }
        return idx;
    }

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// A plain counter, so the callbacks themselves add nothing to the allocated bytes.
        /// </summary>
        public int Messages;
        protected internal override void OnContactBegin(Contact contact) => Messages++;
        protected internal override void OnContactEnd(Contact contact) => Messages++;
        protected internal override void OnTriggerEnter(Collider other) => Messages++;
        protected internal override void OnTriggerStay(Collider other) => Messages++;
        protected internal override void OnTriggerExit(Collider other) => Messages++;
    }
}
