using Velmora.Platform.Audio;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Audio;

/// <summary>The pause menu over a headless session: the game is held, the menu's own clicks are heard, and its volumes reach the mix at once.</summary>
public sealed class MenuSoundTests : IDisposable
{
    private const int Open = 80;
    private readonly TestSession fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void UnderTheMenuTheGameIsHeldItsClicksPlayAndTheEffectsVolumeFollowsItsSetting()
    {
        var session = fixture.Start(Open + 12);
        var device = (HeadlessAudioDevice)AudioSystem.Of(session.Engine).Device;
        session.Host.At(Open, _ => session.Menu.Open());
        MenuClicks.Click(session, Open + 2, "main/button_settings");
        MenuClicks.Click(session, Open + 6, "settings/effects/less");
        session.Run();

        Assert.True(session.Engine.IsSuspended);
        var music = device.Of("Sounds/music_top").Single();
        Assert.True(music.Playing && music.Paused, "the top screen's music holds under the menu");
        var clicks = device.Of(UI.UiSounds.CLICK_SOUND).ToList();
        Assert.Equal(2, clicks.Count);
        Assert.All(clicks, c => Assert.False(c.Paused));
        // The second click sounds after the step down it made, as a preview: 0.8 of the effects bus at 70 %.
        Assert.Equal(0.8f * 0.7f, clicks[1].Volume, 3);
    }
}
