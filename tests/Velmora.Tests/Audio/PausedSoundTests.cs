/*
 * Covers what is heard while the game is held, first in a full run with its sound prefab and then
 * around a rewarded video. Both kinds of test listen through a recording device and compare voices
 * before, during and after the pause. The video tests add a LocalAdNetwork to the engine, load an
 * ad, step, and only then show it; from there stepping the host drives the countdown and the
 * reward.
 */
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Sdk;
using Velmora.Tests.Run;
using Xunit;

namespace Velmora.Tests.Audio;

/// <summary>Away from the game, nothing of it is heard; a full-screen video holds the game's sounds and plays its own.</summary>
public sealed class PausedSoundTests
{
    [Theory]
    [InlineData(PauseReason.FocusLost)]
    [InlineData(PauseReason.Minimised)]
    [InlineData(PauseReason.Menu)]
    public void AwayFromARunNothingIsHeardAndTheRunsSoundComesBackWithIt(PauseReason reason)
    {
        var device = new HeadlessAudioDevice();
        using var w = new RunWorld();
        Template.Instantiate("Prefabs/Sounds");
        AudioSystem.Of(w.Engine).UseDevice(device);
        w.Start();
        w.Step(60);
        var skis = device.Of("Sounds/ski_snow_crouch").Last();
        Assert.True(skis.Audible);

        w.Host.Pause(reason);
        w.Step(120);
        Assert.DoesNotContain(device.Voices, v => v.Audible);
        // The newest voice is still the one from before the pause, so 120 held frames started no
        // second loop.
        Assert.Equal(skis, device.Of("Sounds/ski_snow_crouch").Last());

        w.Host.Resume(reason);
        // Asserted before any step, so Resume itself must release the voice.
        Assert.True(skis.Audible, "the same loop plays on where it stopped");
        w.Step();
        Assert.True(skis.Audible);
    }

    [Fact]
    public void AVideoHoldsTheGamesSoundWhileItsCountdownTicksAndItsRewardChimes()
    {
        using var world = new AudioWorld(("tune", 2.0), ("ad_tick", 0.05), ("ad_reward", 0.5));
        var tune = AudioWorld.Source("tune", bus: AudioBus.Music);
        var ads = new LocalAdNetwork(new AdNetworkSettings(0f, 1f, 0f, 3f));
        world.Host.Engine.AddSystem(ads);
        ads.LoadRewardedAd("unit");
        world.Host.Step(2);
        ads.ShowRewardedAd("unit");
        world.Host.Step();
        Assert.False(world.Last("tune").Audible);

        // Counted after the frame that showed the video, so the list below holds only clips
        // started later, in the order they began.
        var before = world.Device.Voices.Count;
        world.Host.Step(200);
        Assert.True(ads.Overlay!.RewardEarned);
        var overlaySounds = world.Device.Voices.Skip(before).ToList();
        Assert.Equal(["Sounds/ad_tick", "Sounds/ad_tick", "Sounds/ad_reward"], overlaySounds.Select(v => v.Clip));
        Assert.All(overlaySounds, v => Assert.True(v.Volume > 0f && !v.Paused));
        Assert.False(world.Last("tune").Audible);

        // Closing the video gives the game its sound back.
        world.Host.Engine.Resume(PauseReason.Overlay);
        Assert.True(tune.IsPlaying && world.Last("tune").Audible);
    }

    [Fact]
    public void TheVideosSoundsFollowTheEffectsVolumeAndMute()
    {
        using var world = new AudioWorld(("ad_tick", 0.05), ("ad_reward", 0.5));
        var ads = new LocalAdNetwork(new AdNetworkSettings(0f, 1f, 0f, 2f));
        world.Host.Engine.AddSystem(ads);
        world.Audio.EffectsVolume = 0.5f;
        ads.LoadRewardedAd("unit");
        world.Host.Step(2);
        ads.ShowRewardedAd("unit");
        world.Host.Step(70);
        // 0.35 at half effects volume means the tick itself is played at 0.7.
        Assert.Equal(0.35f, world.Last("ad_tick").Volume, 4);
        world.Audio.Muted = true;
        world.Host.Step(70);
        // Muted before the reward falls due, the chime is not started at all, so the device has no
        // voice for it rather than one at volume 0.
        Assert.Empty(world.Device.Of("Sounds/ad_reward"));
    }
}
