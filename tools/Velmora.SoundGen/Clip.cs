namespace Velmora.SoundGen;

/// <summary>One sound file of the game: its name under Sounds, its sample rate and how it is made.</summary>
internal sealed record Clip(string Name, int Rate, Func<int, float[]> Make)
{
    public const int EffectRate = 22050;
    public const int MusicRate = 44100;
}
