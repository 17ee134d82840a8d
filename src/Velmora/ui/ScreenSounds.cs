using R3;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.UI;

/// <summary>
/// The screens' sounds: the calm music of the top screen, faded out while a run plays and the
/// result shows; the result's sting as its dialog opens, and a quiet bed under the result from the
/// sting's end until it is collected; coins pouring as the resume dialog opens; a chime whenever coins
/// are paid in or spent.
/// </summary>
[TemplateComponent]
public sealed class ScreenSounds : Behaviour
{
    public const string RESULT_STING = "Sounds/music_result";
    public const string RESULT_BED = "Sounds/music_result_bed";
    public const float MUSIC_VOLUME = 0.8f;

    /// <summary>Seconds the music takes to come in or go.</summary>
    public const float MUSIC_FADE_SECONDS = 1.5f;

    /// <summary>The bed under the result: it comes in as the 2.6 s sting dies away, over its fade.</summary>
    public const float RESULT_BED_VOLUME = 0.6f, RESULT_BED_AFTER_SECONDS = 2.2f;

    [TemplateField] public AudioSource? music;
    [TemplateField] public AudioSource? resultBed;

    private DialogId? shown;
    private float resultShownFor;
    private long money = -1;

    protected override void OnStart()
    {
        if (PlayerDataManager.Instance?.Player is { } player)
        {
            money = player.Money;
            player.ObservableMoney.Subscribe(this, static (value, self) => self.MoneyChanged(value)).AddTo(this);
        }
        if (music != null)
        {
            music.Volume = 0f;
            music.Play();
        }
    }

    protected override void OnFrame()
    {
        var dt = GameObject.Engine.Time.UnscaledDeltaTime;
        Fade(music, AppUtil.IS_PLAYING || AppUtil.IS_GAMEOVER ? 0f : MUSIC_VOLUME, MUSIC_VOLUME, dt);

        var dialogs = DialogManager.Instance;
        DialogId? current = dialogs != null && dialogs.GetDialogCount() > 0 ? dialogs.GetCurrentDialogId() : null;
        resultShownFor = current == DialogId.ResultDialog ? resultShownFor + dt : 0f;
        Fade(resultBed, resultShownFor >= RESULT_BED_AFTER_SECONDS ? RESULT_BED_VOLUME : 0f, RESULT_BED_VOLUME, dt);
        if (current != shown)
        {
            shown = current;
            var audio = AudioSystem.Of(GameObject.Engine);
            if (current == DialogId.ResultDialog) audio.PlayOneShot(RESULT_STING, bus: AudioBus.Music);
            else if (current == DialogId.ResumeDialog) audio.PlayOneShot(UiSounds.COINS_POUR_SOUND);
        }
    }

    // Moves a loop's volume towards a target at its full level per fade; it plays while it has something to say.
    private static void Fade(AudioSource? source, float target, float full, float dt)
    {
        if (source == null || source.IsDestroyed) return;
        var step = full * dt / MUSIC_FADE_SECONDS;
        source.Volume = source.Volume < target ? Math.Min(target, source.Volume + step) : Math.Max(target, source.Volume - step);
        if (source.Volume > 0f && !source.IsPlaying) source.Play();
    }

    private void MoneyChanged(long value)
    {
        if (money >= 0 && value > money) UiSounds.Collect();
        else if (money >= 0 && value < money) UiSounds.Purchase();
        money = value;
    }
}
