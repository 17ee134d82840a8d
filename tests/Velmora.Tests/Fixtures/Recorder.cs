/*
 * Appends one line per engine hook, the label then the hook's name, to a list shared by all
 * instances, so the order of calls across objects can be read from it.
 */
using Velmora.Platform.Core;

namespace Velmora.Tests.Fixtures;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static and never emptied by this class, so entries outlive a scene until a caller clears
    /// them.
    /// </summary>
    public static readonly List<string> Journal = [];

    [TemplateField]
    public string Label { get; set; } = "";
    public Action? OnFrameAction { get; set; }

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");
    protected internal override void OnStart() => Journal.Add($"{Label}.start");
    protected internal override void OnFrame()
    {
        // Written before the action runs, so entries the action causes come after it; label "a" in
        // frame 3 gives "a.frame3".
        Journal.Add($"{Label}.frame{Engine.Current.Time.FrameCount}");
        OnFrameAction?.Invoke();
    }
    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}.step");
    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.pause:{paused}");
    protected internal override void OnApplicationAway(bool away) => Journal.Add($"{Label}.away:{away}");
    protected internal override void OnApplicationQuit() => Journal.Add($"{Label}.quit");
    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroyed");
}
