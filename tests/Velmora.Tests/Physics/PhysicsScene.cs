/*
 * Gives physics tests an engine with an installed physics world, and a component that records
 * messages as strings. A test makes the scene first, then adds objects through the static helpers,
 * which take no scene argument, and steps the world by hand. The strings keep arrival order, so a
 * test can compare them as a sequence or count them by prefix.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Fixtures;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Physics;

/// <summary>A fresh engine with a physics world, and helpers to build bodies and step it.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Host = TestGame.NewHost();
        // With this on, an exception thrown in an engine hook reaches the test; a test that wants
        // errors counted instead turns it off afterwards.
        Host.Engine.RethrowHookErrors = true;
        World = PhysicsWorld.Install(Host.Engine);
    }

    public GameHost Host { get; }
    public PhysicsWorld World { get; }

    /// <summary>
    /// Advances the world directly, without an engine frame, so 50 steps are one second of physics.
    /// </summary>
    public void Step(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Step(GameTime.FixedStep);
    }

    public static GameObject Floor(Vector3 position, Vector3 size, float tiltDegrees = 0f, string name = "floor")
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = EulerMath.FromEuler(tiltDegrees, 0f, 0f);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public static Rigidbody Body(Vector3 position, float mass = 1f, bool gravity = true, Vector3? size = null, string name = "body")
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        // Drag is zeroed so that expected speeds follow from force, mass and time alone.
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        // Without a size the body gets no collider from here.
        if (size is { } s) o.AddComponent<BoxCollider>().Size = s;
        return rb;
    }
}

/// <summary>Counts the physics messages its object receives.</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Events { get; } = [];
    /// <summary>
    /// Matches by prefix, so "enter:Line" would also count an object named "Line2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public Contact LastBegin { get; private set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        LastBegin = contact;
        Events.Add("begin:" + contact.Other.Name);
    }
    protected internal override void OnContactEnd(Contact contact) => Events.Add("end:" + contact.Other.Name);
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
}
