using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Tests.Fixtures;

/// <summary>A component with one field of every kind a template can set.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Created = [];

    [TemplateField]
    public int Count { get; set; }
    [TemplateField]
    public float Speed { get; set; }
    [TemplateField]
    public string Label { get; set; } = "";
    [TemplateField]
    public Vector3 Offset { get; set; }
    [TemplateField]
    public Color Tint { get; set; }
    [TemplateField]
    public LoadSceneMode Mode { get; set; }
    [TemplateField]
    public GameObject? Target { get; set; }
    [TemplateField]
    public Probe? Partner { get; set; }
    [TemplateField]
    public List<Transform> Points { get; set; } = [];

    protected internal override void OnCreate() =>
        // References are already bound when the creation step runs.
        Created.Add($"{Name}:{Partner?.Name ?? "-"}");
}

/// <summary>A scene service that must exist once per process.</summary>
public sealed class TestService : Velmora.Util.Singleton<TestService>
{
    public int Visits { get; set; }

    protected override void OnCreate()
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
        ValueReader.AddList<Transform>();
        ComponentRegistry.Register<TestService>();
        ComponentRegistry.Register<Recorder>();
    }
}
