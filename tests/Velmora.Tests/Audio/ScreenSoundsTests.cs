/*
 * Checks the sounds of the game's screens by driving a headless world and reading back the voices
 * that a recording device has noted. Each test creates its own device, passes it to Top, which
 * builds the world and routes its audio there, and then clicks buttons, shows dialogs or steps
 * time before looking at clips, pitches and volumes. Sounds react as the world is stepped, so a
 * check on a fade has to step past it first. Reward amounts and the playing flag are static, so
 * they are set just before the step that reads them.
 */
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Platform.Audio;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Audio;

/// <summary>The screens as a player hears them: buttons, coins, the dialogs' sounds and the music.</summary>
public sealed class ScreenSoundsTests
{
    private static ScreenWorld Top(HeadlessAudioDevice device, long money) =>
        new(new AdNetworkSettings(0f, 1f, 0f, 1f), arrangeStore: w =>
        {
            // The money is stored while the world is being arranged, so it decides which upgrades
            // the test can afford.
            ScreenWorld.Veteran(3, money);
            AudioSystem.Of(w.Engine).UseDevice(device);
        });

    /// <summary>
    /// Rounding to three decimals lets a test compare pitches for exact equality, as long as its
    /// expected values are rounded the same way.
    /// </summary>
    private static float[] PitchesOf(HeadlessAudioDevice device, string clip) => [.. device.Of(clip).Select(v => MathF.Round(v.Pitch, 3))];

    [Fact]
    public void QuickPurchasesClimbAScaleAndAPauseStartsItAgain()
    {
        var device = new HeadlessAudioDevice();
        using var w = Top(device, money: 100_000);
        for (var i = 0; i < 3; i++) w.Click("button_upgrade_power");
        // Two seconds without a purchase is long enough for the climb to be forgotten, so the
        // fourth coin is back at pitch 1.
        w.StepSeconds(2f);
        w.Click("button_upgrade_power");

        // Each quick purchase rises two semitones: 1, then 2^(2/12) = 1.122, then 2^(4/12) = 1.26.
        float[] expected = [1f, MathF.Round(MathF.Pow(2f, 2f / 12f), 3), MathF.Round(MathF.Pow(2f, 4f / 12f), 3), 1f];
        Assert.Equal(expected, PitchesOf(device, "Sounds/coin"));
        Assert.Equal(4, device.Of("Sounds/click").Count());
        Assert.Empty(device.Of("Sounds/refuse"));
    }

    [Fact]
    public void AGreyedButtonClicksAndRefusesAndSpendsNothing()
    {
        var device = new HeadlessAudioDevice();
        using var w = Top(device, money: 0);
        w.Click("button_upgrade_power");
        // Loops are left out because the screen's music may be among the voices; the order matters
        // too, click first and refusal second.
        Assert.Equal(["Sounds/click", "Sounds/refuse"], device.Voices.Where(v => !v.Loop).Select(v => v.Clip));
        Assert.Equal(0, w.Player.Money);
    }

    [Fact]
    public void TheResultStingsOnTheMusicBusAndItsCollectChimes()
    {
        var device = new HeadlessAudioDevice();
        using var w = Top(device, money: 10);
        w.Step(2);
        EncryptedPrefs.SaveBool(KEY.IS_BUTTON_TAP_TOP, false);
        w.Dialogs.Hide(DialogId.TopDialog);
        MoneyManager.blockDestroyMoney = 500;
        AudioSystem.Of(w.Engine).MusicVolume = 0.5f;
        w.Dialogs.Show(DialogId.ResultDialog);
        w.Step();
        // Only the music volume was changed, so 0.5 here is that volume times a sting level of 1.
        Assert.Equal(0.5f, device.Of(Velmora.UI.ScreenSounds.RESULT_STING).Single().Volume, 4);

        w.Click("button_collect");
        // The 10 held at the start plus the 500 earned.
        Assert.Equal(510, w.Player.Money);
        Assert.Equal([1f], PitchesOf(device, "Sounds/coin"));
    }

    // The result is never silent while it waits: a quiet bed comes in as the sting dies away and goes with the dialog.
    [Fact]
    public void AQuietBedFollowsTheResultsStingUntilItIsCollected()
    {
        var device = new HeadlessAudioDevice();
        using var w = Top(device, money: 10);
        w.Step(2);
        w.Dialogs.Hide(DialogId.TopDialog);
        MoneyManager.blockDestroyMoney = 500;
        w.Dialogs.Show(DialogId.ResultDialog);
        w.StepSeconds(2f);
        // Asks for no audible voice rather than no voice, so a bed already started but still
        // silent passes.
        Assert.DoesNotContain(device.Of(Velmora.UI.ScreenSounds.RESULT_BED), v => v.Audible);
        w.StepSeconds(2.5f);
        var bed = device.Of(Velmora.UI.ScreenSounds.RESULT_BED).Single();
        Assert.True(bed.Audible && bed.Loop);
        Assert.Equal(Velmora.UI.ScreenSounds.RESULT_BED_VOLUME, bed.Volume, 2);
        // The sting is over before the bed is full.
        var sting = device.Of(Velmora.UI.ScreenSounds.RESULT_STING).Single();
        // Compares the sting's end with the moment the bed's fade-in completes; the two may
        // overlap during the fade.
        Assert.True(sting.StartedAt + sting.Seconds <= bed.StartedAt + Velmora.UI.ScreenSounds.MUSIC_FADE_SECONDS);

        w.Click("button_collect");
        w.Step(2);
        Assert.False(bed.Playing, "the bed ends with the result");
    }

    [Fact]
    public void TheResumeDialogPoursCoinsAsItOpens()
    {
        var device = new HeadlessAudioDevice();
        using var w = Top(device, money: 10);
        w.Step(2);
        // Nothing has poured yet, so the single pour found below must come from showing the
        // dialog.
        Assert.Empty(device.Of(Velmora.UI.UiSounds.COINS_POUR_SOUND));
        MoneyManager.offlineRewardMoney = 300;
        w.Dialogs.Show(DialogId.ResumeDialog);
        w.Step();
        Assert.Single(device.Of(Velmora.UI.UiSounds.COINS_POUR_SOUND));
    }

    [Fact]
    public void TheTopScreensMusicComesInAndGoesWhenARunStarts()
    {
        var device = new HeadlessAudioDevice();
        using var w = Top(device, money: 0);
        // Gives the fade-in time to finish, so the volume can be compared with its full level.
        w.StepSeconds(2f);
        var music = device.Of("Sounds/music_top").Single();
        Assert.True(music.Loop && music.Audible);
        Assert.Equal(Velmora.UI.ScreenSounds.MUSIC_VOLUME, music.Volume, 3);

        AppUtil.IS_PLAYING = true;
        w.StepSeconds(2f);
        Assert.Equal(0f, music.Volume);
    }

    // The player's music volume, not the effects volume, sets how loud the shipped music is.
    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 0f)]
    public void TheTopScreensMusicFollowsTheMusicVolumeAlone(float music, float effects)
    {
        var device = new HeadlessAudioDevice();
        using var w = Top(device, money: 0);
        var audio = AudioSystem.Of(w.Engine);
        (audio.MusicVolume, audio.EffectsVolume) = (music, effects);
        // With music at 1 and effects at 0, a clip on the effects bus would be silent; with 0.25
        // and 1 it would be four times too loud.
        w.StepSeconds(2f);
        // Within the half percent of gain a voice is sent changes in.
        Assert.Equal(Velmora.UI.ScreenSounds.MUSIC_VOLUME * music, device.Of("Sounds/music_top").Single().Volume, 0.005f);
    }
}
