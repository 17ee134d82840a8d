using System.Globalization;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Render;
using Velmora.Platform.Ui;

namespace Velmora.Run;

/// <summary>
/// A stage's hill, built from the numbers in its template: registers the drawn and the collision
/// meshes under the stage's name, and creates the track, the scenery, the tagged surfaces, the
/// in-run's poles and the distance numbers as its children. The same profile answers height
/// look-ups for whatever stands on the hill.
/// </summary>
[TemplateComponent]
public sealed class SkiHill : Behaviour
{
    // Hills built by the current host, by stage: a reload of the same stage reuses its meshes.
    private static readonly Platform.Hosting.HostLocal<Dictionary<string, (HillShape Shape, StageLook Look, StageGeometry Geometry)>> BuiltByHost = new(static () => new(StringComparer.Ordinal));

    private static Dictionary<string, (HillShape Shape, StageLook Look, StageGeometry Geometry)> Built => BuiltByHost.Value;

    private HillProfile? profile;

    /// <summary>Names the meshes: "&lt;stage&gt;/track", "/scenery", "/inrun", "/landing".</summary>
    [TemplateField] public string Stage { get; set; } = "Stage";

    [TemplateField] public float InrunLength { get; set; } = new HillShape().InrunLength;
    [TemplateField] public float InrunAngle { get; set; } = new HillShape().InrunAngle;
    [TemplateField] public float InrunRadius { get; set; } = new HillShape().InrunRadius;
    [TemplateField] public float TableAngle { get; set; } = new HillShape().TableAngle;
    [TemplateField] public float TableLength { get; set; } = new HillShape().TableLength;
    [TemplateField] public float LipDrop { get; set; } = new HillShape().LipDrop;
    [TemplateField] public float KnollAngle { get; set; } = new HillShape().KnollAngle;
    [TemplateField] public float KnollRadius { get; set; } = new HillShape().KnollRadius;
    [TemplateField] public float LandingAngle { get; set; } = new HillShape().LandingAngle;
    [TemplateField] public float CriticalDistance { get; set; } = new HillShape().CriticalDistance;
    [TemplateField] public float OutrunRadius { get; set; } = new HillShape().OutrunRadius;
    [TemplateField] public float OutrunLength { get; set; } = new HillShape().OutrunLength;
    [TemplateField] public float Width { get; set; } = new HillShape().Width;

    [TemplateField] public int Seed { get; set; } = 1;
    [TemplateField] public float InrunWidth { get; set; } = new StageLook().InrunWidth;
    [TemplateField] public int TreeCount { get; set; } = new StageLook().TreeCount;
    [TemplateField] public int CrowdRows { get; set; } = new StageLook().CrowdRows;

    public HillShape Shape => new()
    {
        InrunLength = InrunLength, InrunAngle = InrunAngle, InrunRadius = InrunRadius, TableAngle = TableAngle,
        TableLength = TableLength, LipDrop = LipDrop, KnollAngle = KnollAngle, KnollRadius = KnollRadius,
        LandingAngle = LandingAngle, CriticalDistance = CriticalDistance, OutrunRadius = OutrunRadius,
        OutrunLength = OutrunLength, Width = Width,
    };

    public StageLook Look => new() { Seed = Seed, InrunWidth = InrunWidth, TreeCount = TreeCount, CrowdRows = CrowdRows };

    /// <summary>The profile of this hill (built on first use, so objects created before the hill can ask).</summary>
    public HillProfile Profile => profile ??= Geometry().Profile;

    public string TrackMesh => Stage + "/track";
    public string SceneryMesh => Stage + "/scenery";
    public string InrunMesh => Stage + "/inrun";
    public string LandingMesh => Stage + "/landing";

    /// <summary>The hill in the current scene (the stage's), or null.</summary>
    public static SkiHill? Current => Engine.Current.FindObjectOfType<SkiHill>();

    /// <summary>The world height of the hill's surface at <paramref name="z"/>.</summary>
    public float HeightAt(float z) => Transform.Position.Y + Profile.HeightAt(z - Transform.Position.Z);

    /// <summary>The landing hill's world height at <paramref name="z"/>, also under the in-run.</summary>
    public float LandingHeightAt(float z) => Transform.Position.Y + Profile.LandingHeightAt(z - Transform.Position.Z);

    /// <summary>The distance from the centre line to the landing hill's fences on either side.</summary>
    public float FenceHalfWidth => Width * 0.5f + StageGeometry.FenceOffset;

    /// <summary>How steeply the landing hill falls at world <paramref name="z"/>, in degrees below the horizontal; 0 up to the lip.</summary>
    public float LandingAngleAt(float z)
    {
        var local = z - Transform.Position.Z;
        return local <= HillProfile.LipZ ? 0f : Profile.AngleAt(local);
    }

    protected override void OnCreate()
    {
        var geometry = Geometry();
        Child("Track", "Untagged").AddComponent<ShapeRenderer>().Mesh = TrackMesh;
        Child("Scenery", "Untagged").AddComponent<ShapeRenderer>().Mesh = SceneryMesh;
        AddSurfaces(Child("InRun", "floor"), Child("LandingHill", "Floor"));

        var poles = Child("Poles", "Untagged");
        foreach (var foot in geometry.Poles)
        {
            var pole = new GameObject("Pole") { Tag = "Pole" };
            pole.Transform.SetParent(poles.Transform, keepWorld: false);
            pole.Transform.LocalPosition = foot + new Vector3(0f, 0.6f, 0f);
            AddPoleCollider(pole);
        }

        var marks = Child("DistanceMarks", "Untagged");
        foreach (var (metres, at) in geometry.DistanceMarks)
        {
            var mark = new GameObject("Mark " + metres.ToString(CultureInfo.InvariantCulture));
            mark.Transform.SetParent(marks.Transform, keepWorld: false);
            mark.Transform.LocalPosition = at;
            var text = mark.AddComponent<WorldText>();
            text.Content = metres.ToString(CultureInfo.InvariantCulture);
            text.FontSize = metres % 50 == 0 ? 1.6f : 1.1f;
            text.Bold = true;
            text.Color = metres % 50 == 0 ? StageGeometry.LineRed : StageGeometry.LineBlue;
        }
    }

    // The skier slides on these: the same points as the drawn track, frictionless like waxed skis on snow.
    private void AddSurfaces(GameObject inrun, GameObject landing)
    {
        inrun.AddComponent<MeshCollider>().Mesh = InrunMesh;
        landing.AddComponent<MeshCollider>().Mesh = LandingMesh;
    }

    private static void AddPoleCollider(GameObject pole) => pole.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1.2f, 0.2f);

    private GameObject Child(string name, string tag)
    {
        var child = new GameObject(name) { Tag = tag };
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    // Built once per stage and shape by a host; a scene reload finds its meshes registered.
    private StageGeometry Geometry()
    {
        var shape = Shape;
        var look = Look;
        if (Built.TryGetValue(Stage, out var built) && built.Shape == shape && LookEquals(built.Look, look) && MeshLibrary.TryGet(TrackMesh, out _))
            return built.Geometry;
        var geometry = new StageGeometry(new HillProfile(shape), look);
        MeshLibrary.Register(TrackMesh, geometry.Track.Build());
        MeshLibrary.Register(SceneryMesh, geometry.Scenery.Build());
        RegisterCollision(InrunMesh, geometry.InrunSurface.Build());
        RegisterCollision(LandingMesh, geometry.LandingSurface.Build());
        Built[Stage] = (shape, look, geometry);
        return geometry;
    }

    private static void RegisterCollision(string name, MeshData surface) => PhysicsMeshes.Register(name, surface.Positions, Shuffled(surface.Indices));

    // Triangles handed over in a fixed random order rather than along the hill: a bounding-volume
    // tree built from a sorted run of boxes comes out lopsided and slow to search.
    private static int[] Shuffled(int[] indices)
    {
        var triangles = indices.Length / 3;
        var order = new int[triangles];
        for (var i = 0; i < triangles; i++) order[i] = i;
        var random = new Random(7);
        for (var i = triangles - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        var result = new int[indices.Length];
        for (var i = 0; i < triangles; i++)
        {
            result[i * 3] = indices[order[i] * 3];
            result[i * 3 + 1] = indices[order[i] * 3 + 1];
            result[i * 3 + 2] = indices[order[i] * 3 + 2];
        }
        return result;
    }

    private static bool LookEquals(StageLook a, StageLook b) =>
        a.Seed == b.Seed && a.InrunWidth == b.InrunWidth && a.TreeCount == b.TreeCount && a.CrowdRows == b.CrowdRows && a.PoleSpacing == b.PoleSpacing;

}
