using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Tests.Fixtures;

/// <summary>A component with one field of every kind a template can set.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Created = [];

    public int Count { get; set; }
    public float Speed { get; set; }
    public string Label { get; set; } = "";
    public Vector3 Offset { get; set; }
    public Color Tint { get; set; }
    public LoadSceneMode Mode { get; set; }
    public GameObject? Target { get; set; }
    public Probe? Partner { get; set; }
    public List<Transform> Points { get; set; } = [];

    protected internal override void OnCreate() =>
        // References are already bound when the creation step runs.
        Created.Add($"{Name}:{Partner?.Name ?? "-"}");
}

/// <summary>A scene service that must exist once per process.</summary>
public sealed class TestService : Velmora.Util.Singleton<TestService>
{
    public int Visits { get; set; }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        GameObject.KeepOnLoad();
    }
}

internal static class TestComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<Probe>();
        ComponentRegistry.Register<TestService>();
        ComponentRegistry.Register<Recorder>();
    }
}
