using Velmora.Platform.Core;

namespace Velmora.Platform.Audio;

/// <summary>
/// A sound an object plays: a clip on a bus, at a volume and pitch that may change while it plays.
/// It plays when started (or when its object becomes active, with <see cref="PlayOnStart"/>) and stops
/// when its object goes inactive, is disabled or destroyed. The engine's <see cref="AudioSystem"/> keeps
/// the playing ones and applies changes once a frame.
/// </summary>
[TemplateComponent]
public sealed class AudioSource : Component
{
    /// <summary>The clip's resource path, such as "Sounds/ski_snow".</summary>
    [TemplateField] public string Clip { get; set; } = "";
    [TemplateField] public float Volume { get; set; } = 1f;
    [TemplateField] public float Pitch { get; set; } = 1f;
    [TemplateField] public bool Loop { get; set; }
    [TemplateField] public bool PlayOnStart { get; set; }
    [TemplateField] public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>
    /// How far the game's time scale bends the pitch: 0 not at all, 1 fully (at a time scale of 0.2
    /// the clip plays at a fifth of its pitch), 0.5 by the scale's square root.
    /// </summary>
    [TemplateField] public float TimeScalePitch { get; set; }

    /// <summary>The device's voice while playing, else -1.</summary>
    internal int voice = -1;
    internal float sentVolume = -1f;
    internal float sentPitch = -1f;

    /// <summary>True from <see cref="Play"/> until it ends or is stopped.</summary>
    public bool IsPlaying => voice >= 0;

    /// <summary>Starts the clip from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        AudioSystem.Of(GameObject.Engine).Start(this);
    }

    public void Stop()
    {
        if (voice < 0) return;
        AudioSystem.Of(GameObject.Engine).Halt(this);
    }

    protected internal override void OnLifecycle(ComponentChange change)
    {
        if (change is ComponentChange.Activated or ComponentChange.Enabled)
        {
            if (PlayOnStart && IsActiveAndEnabled && voice < 0) Play();
        }
        else if (change is ComponentChange.Deactivated or ComponentChange.Disabled or ComponentChange.Destroyed) Stop();
    }
}
