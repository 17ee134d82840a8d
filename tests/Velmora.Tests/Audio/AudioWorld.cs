using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Tests.Fixtures;

namespace Velmora.Tests.Audio;

/// <summary>A headless game whose sounds go to a recording device, with clips of the test's own.</summary>
internal sealed class AudioWorld : IDisposable
{
    private readonly TempResources resources = new();

    /// <param name="clips">Clip names under "Sounds" and their lengths in seconds.</param>
    public AudioWorld(params (string Name, double Seconds)[] clips)
    {
        foreach (var (name, seconds) in clips)
        {
            var samples = new short[(int)(seconds * 22050)];
            for (var i = 0; i < samples.Length; i++) samples[i] = (short)(i % 64 * 200 - 6400);
            var path = Path.Combine(resources.Root, "Sounds", name + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, WavFormat.Write(samples, 22050));
        }
        Host = TestGame.NewHost(resourcesRoot: resources.Root);
        Audio = AudioSystem.Of(Host.Engine);
        Audio.UseDevice(Device);
    }

    public GameHost Host { get; }
    public AudioSystem Audio { get; }
    public HeadlessAudioDevice Device { get; } = new();
    public string Root => resources.Root;

    public static AudioSource Source(string clip, bool loop = true, bool playOnStart = true, AudioBus bus = AudioBus.Effects, float volume = 1f)
    {
        var source = new GameObject("source_" + clip).AddComponent<AudioSource>();
        source.Clip = "Sounds/" + clip;
        source.Loop = loop;
        source.Bus = bus;
        source.Volume = volume;
        source.PlayOnStart = playOnStart;
        // The component was activated when added, before its fields were set.
        if (playOnStart) source.Play();
        return source;
    }

    public HeadlessVoice Last(string clip) => Device.Of("Sounds/" + clip).Last();

    public void Dispose() => resources.Dispose();
}
