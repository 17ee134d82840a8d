using R3;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.UI;

/// <summary>
/// The screens' sounds: the calm music of the top screen, faded out while a run plays and the
/// result shows; the result's sting as its dialog opens; coins pouring as the resume dialog opens; a
/// chime whenever coins are paid in or spent.
/// </summary>
[TemplateComponent]
public sealed class ScreenSounds : Behaviour
{
    public const string RESULT_STING = "Sounds/music_result";
    public const float MUSIC_VOLUME = 0.8f;

    /// <summary>Seconds the music takes to come in or go.</summary>
    public const float MUSIC_FADE_SECONDS = 1.5f;

    [TemplateField] public AudioSource? music;

    private DialogId? shown;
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
        if (music != null && !music.IsDestroyed)
        {
            var target = AppUtil.IS_PLAYING || AppUtil.IS_GAMEOVER ? 0f : MUSIC_VOLUME;
            var step = MUSIC_VOLUME * GameObject.Engine.Time.UnscaledDeltaTime / MUSIC_FADE_SECONDS;
            music.Volume = music.Volume < target ? Math.Min(target, music.Volume + step) : Math.Max(target, music.Volume - step);
        }

        var dialogs = DialogManager.Instance;
        DialogId? current = dialogs != null && dialogs.GetDialogCount() > 0 ? dialogs.GetCurrentDialogId() : null;
        if (current != shown)
        {
            shown = current;
            var audio = AudioSystem.Of(GameObject.Engine);
            if (current == DialogId.ResultDialog) audio.PlayOneShot(RESULT_STING, bus: AudioBus.Music);
            else if (current == DialogId.ResumeDialog) audio.PlayOneShot(UiSounds.COINS_POUR_SOUND);
        }
    }

    private void MoneyChanged(long value)
    {
        if (money >= 0 && value > money) UiSounds.Collect();
        else if (money >= 0 && value < money) UiSounds.Purchase();
        money = value;
    }
}
