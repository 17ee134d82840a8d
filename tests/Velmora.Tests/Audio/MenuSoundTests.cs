using Velmora.Platform.Audio;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Audio;

/// <summary>
/// The pause menu over a headless session: the game's effects are held, its music plays on lower,
/// every menu action is heard (a click for a press, a softer tap for the lit row moving), and the
/// volumes reach the mix at once.
/// </summary>
public sealed class MenuSoundTests : IDisposable
{
    private const int Open = 80;
    private readonly TestSession fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void UnderTheMenuTheMusicPlaysOnLowerItsActionsSoundAndItsVolumesFollowTheirSettings()
    {
        var session = fixture.Start(Open + 20);
        var device = (HeadlessAudioDevice)AudioSystem.Of(session.Engine).Device;
        var heard = new List<(float Voice, float Expected, bool Audible)>();
        // The music as heard, against its level and bus under the menu's share.
        void Listen()
        {
            var audio = AudioSystem.Of(session.Engine);
            var voice = device.Of("Sounds/music_top").Single();
            var source = session.Engine.Find("Sounds")!.Transform.Find("Music")!.GameObject.GetComponent<AudioSource>()!;
            heard.Add((voice.Volume, audio.GainOf(AudioBus.Music, source.Volume) * AudioSystem.MENU_MUSIC_SHARE, voice.Audible));
        }
        session.Host.At(Open, _ => session.Menu.Open());
        session.Host.At(Open + 2, _ => Listen());
        MenuClicks.Click(session, Open + 3, "main/button_settings");
        MenuClicks.Click(session, Open + 6, "settings/music/less");
        session.Host.At(Open + 10, _ => Listen());
        session.Host.At(Open + 11, _ => session.Menu.MoveFocus(1));
        MenuClicks.Click(session, Open + 13, "settings/effects/less");
        session.Run();

        // The music plays on under the menu at its share, and a step of its volume is heard at once.
        Assert.All(heard, h => Assert.True(h.Audible, "the music plays under the menu"));
        Assert.All(heard, h => Assert.Equal(h.Expected, h.Voice, 3));
        Assert.True(heard[1].Voice < heard[0].Voice, "a step down of the music volume is heard under the menu");
        var clicks = device.Of(UI.UiSounds.CLICK_SOUND).ToList();
        Assert.Equal(3, clicks.Count);
        Assert.All(clicks, c => Assert.False(c.Paused));
        // The last click sounds after the step down it made, as a preview: 0.8 of the effects bus at 70 %.
        Assert.Equal(0.8f * 0.7f, clicks[^1].Volume, 3);
        var move = Assert.Single(device.Of(Velmora.Desktop.Menu.PauseMenu.FocusSound));
        Assert.False(move.Paused);
        Assert.True(move.Volume > 0f && move.Volume < clicks[0].Volume, "the lit row's tap is softer than a click");
    }
}
