using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Velmora.UI;

/// <summary>The interface's one-shots: a click for every button, a soft refusal, and the coin chime, which climbs a scale over quick repeated purchases.</summary>
public static class UiSounds
{
    public const string CLICK_SOUND = "Sounds/click";
    public const string REFUSE_SOUND = "Sounds/refuse";
    public const string COIN_SOUND = "Sounds/coin";
    public const string COINS_POUR_SOUND = "Sounds/coins_pour";

    /// <summary>Purchases closer together than this climb the scale; a pause starts it again.</summary>
    public const double CLIMB_SECONDS = 1.5;

    // A major scale, so a run of purchases plays a rising tune rather than a siren.
    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11, 12];

    // The run of purchases belongs to the running game: a new host starts at the bottom of the scale.
    private static readonly HostLocal<Climb> Purchases = new(static () => new Climb());

    private sealed class Climb
    {
        public double Last = double.NegativeInfinity;
        public int Step;
    }

    /// <summary>A button's click; a menu over the held game clicks on the overlay layer, so it is heard.</summary>
    public static void Click(AudioLayer layer = AudioLayer.Game) => Play(CLICK_SOUND, 0.8f, layer: layer);

    public static void Refuse() => Play(REFUSE_SOUND, 0.9f);

    /// <summary>The chime of coins paid in.</summary>
    public static void Collect() => Play(COIN_SOUND);

    /// <summary>The chime of coins spent: one step up the scale for each purchase in quick succession.</summary>
    public static void Purchase()
    {
        if (!Engine.HasCurrent) return;
        var now = Engine.Current.Time.RealTime;
        var climb = Purchases.Value;
        climb.Step = now - climb.Last < CLIMB_SECONDS ? Math.Min(climb.Step + 1, Scale.Length - 1) : 0;
        climb.Last = now;
        Play(COIN_SOUND, 1f, MathF.Pow(2f, Scale[climb.Step] / 12f));
    }

    private static void Play(string clip, float volume = 1f, float pitch = 1f, AudioLayer layer = AudioLayer.Game)
    {
        if (Engine.HasCurrent) AudioSystem.Of(Engine.Current).PlayOneShot(clip, volume, pitch, layer: layer);
    }
}
