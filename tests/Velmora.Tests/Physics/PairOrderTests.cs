using System.Globalization;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Xunit;

namespace Velmora.Tests.Physics;

/// <summary>
/// The order in which the physics library meets the pairs of a step comes from a hash table whose
/// seed is new in every process, so the same replay meets them in another order at each launch.
/// Here the order is moved within one process: colliders far away, made first, shift the library's
/// node numbers and with them where each pair falls in its table. The scene must not notice.
/// </summary>
public sealed class PairOrderTests
{
    private const string Bumps = "pair-order-bumps";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(13)]
    public void ASceneStepsBitForBitTheSameWhateverOrderItsPairsAreMetIn(int padding)
    {
        var plain = Play(0);
        var shifted = Play(padding);
        for (var i = 0; i < Math.Min(plain.Count, shifted.Count); i++)
            Assert.True(plain[i] == shifted[i], $"first difference at line {i}:\n  {plain[i]}\n  {shifted[i]}");
        Assert.Equal(plain.Count, shifted.Count);
    }

    /// <summary>
    /// Two boxes side by side tumble down a bumpy strip of small triangles (several touches a
    /// step), and two more fall side by side through a trigger, entering it in the same step;
    /// returns every pose, bit for bit, and every message in the order it arrived, with the point
    /// and normal of each touch.
    /// </summary>
    private static List<string> Play(int padding)
    {
        var scene = new PhysicsScene();
        for (var i = 0; i < padding; i++)
            PhysicsScene.Floor(new Vector3(1000f + 10f * i, 0f, 0f), Vector3.One, name: "far" + i.ToString(CultureInfo.InvariantCulture));
        RegisterBumps();
        new GameObject("hill").AddComponent<MeshCollider>().Mesh = Bumps;
        var net = PhysicsScene.Floor(new Vector3(50f, -3f, 0f), new Vector3(12f, 1f, 4f), name: "net");
        net.GetComponent<BoxCollider>()!.IsTrigger = true;

        var lines = new List<string>();
        net.AddComponent<MessageLog>().Lines = lines;
        var bodies = new List<Rigidbody>();
        foreach (var (name, x) in new[] { ("left", -1.2f), ("right", 1.2f) })
        {
            var rb = PhysicsScene.Body(new Vector3(x, 1f, 1f), size: new Vector3(0.8f, 0.4f, 1.2f), name: name);
            rb.Transform.Rotation = EulerMath.FromEuler(10f, 25f * x, 5f);
            rb.GameObject.GetComponent<BoxCollider>()!.Friction = 0.05f;
            bodies.Add(rb);
        }
        for (var i = 0; i < 4; i++)
            bodies.Add(PhysicsScene.Body(new Vector3(46f + 2.5f * i, 0f, 0f), size: Vector3.One, name: "drop" + i.ToString(CultureInfo.InvariantCulture)));
        foreach (var rb in bodies) rb.GameObject.AddComponent<MessageLog>().Lines = lines;

        for (var step = 0; step < 240; step++)
        {
            scene.Step();
            foreach (var rb in bodies)
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{step} {rb.Name} {Bits(rb.Transform.Position)} {Bits(rb.Velocity)} {Bits(rb.AngularVelocity)} {Bits(rb.Transform.Rotation)}"));
        }
        Assert.Contains("enter net drop3", lines);
        return lines;
    }

    /// <summary>A strip 8 wide falling at 20 degrees, with a swell every few metres, cut into half-metre quads.</summary>
    private static void RegisterBumps()
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i <= 160; i++)
        {
            var z = i * 0.5f;
            var y = -z * MathF.Tan(20f * MathF.PI / 180f) + 0.25f * MathF.Sin(z * 1.3f);
            for (var k = 0; k <= 4; k++) positions.Add(new Vector3(-4f + 2f * k, y + 0.05f * (k % 2), z));
            if (i == 0) continue;
            var a = (i - 1) * 5;
            for (var k = 0; k < 4; k++) indices.AddRange([a + k, a + k + 5, a + k + 1, a + k + 1, a + k + 5, a + k + 6]);
        }
        PhysicsMeshes.Register(Bumps, [.. positions], [.. indices]);
    }

    private static string Bits(Vector3 v) => $"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)}";
    private static string Bits(Quaternion q) => $"{Bits(q.X)},{Bits(q.Y)},{Bits(q.Z)},{Bits(q.W)}";
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>Writes each physics message its object receives to a shared list, in arrival order.</summary>
    public sealed class MessageLog : Behaviour
    {
        public List<string> Lines { get; set; } = [];

        protected internal override void OnContactBegin(Contact contact) =>
            Lines.Add($"begin {Name} {contact.Other.Name} {Bits(contact.Point)} {Bits(contact.Normal)}");

        protected internal override void OnContactEnd(Contact contact) => Lines.Add($"end {Name} {contact.Other.Name}");
        protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"enter {Name} {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Lines.Add($"exit {Name} {other.Name}");
    }
}
