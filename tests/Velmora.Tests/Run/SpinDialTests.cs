using System.Numerics;
using Velmora.Platform.Render;
using Velmora.Run;
using Xunit;

namespace Velmora.Tests.Run;

public sealed class SpinDialTests
{
    [Fact]
    public void TheSafeBandIsTheHeadingsWithinAboutThirtyFiveDegreesOfTheTakeOff()
    {
        using var w = new RunWorld();
        var dial = w.Engine.FindObjectOfType<SpinDial>()!;
        var safe = Enumerable.Range(0, SpinDial.DOT_COUNT).Where(i => dial.SafeDots[i]).Select(SpinDial.DotDegrees);
        Assert.Equal([0f, 10f, 20f, 30f, 330f, 340f, 350f], safe);
    }

    // Read as a player sees it on each shape of window: the ring a quarter of the shorter side across at
    // least, each dot's disc (44 of its sprite's 48 px) at least 10 px at 540 x 960 and in proportion beyond.
    [Theory]
    [InlineData(540, 960, 10)]
    [InlineData(1080, 1920, 20)]
    [InlineData(1280, 720, 10)]
    [InlineData(1024, 600, 10)]
    [InlineData(1920, 1080, 15)]
    public void TheRingIsAQuarterOfTheShorterSideAcrossAndItsDotsAreLargeEnoughToRead(int width, int height, float smallestDot)
    {
        using var w = ReadyLine.ReleaseIn(46);
        var screen = new Vector2(width, height);
        w.Host.Input.ScreenSize = screen;
        Platform.Ui.ReferenceFrame.Follow(screen);
        w.Step(10);
        var dial = w.Engine.FindObjectOfType<SpinDial>()!;
        Assert.True(dial.Ring!.ActiveSelf);
        var dots = dial.Dots!.Transform.Children.Select(c => c.GameObject.GetComponent<Platform.Ui.RectTransform>()!.Rect).ToList();
        var (scale, _) = Platform.Ui.ReferenceFrame.Fit(screen);
        var across = (dots.Max(d => d.X + d.Width) - dots.Min(d => d.X)) * scale;
        Assert.True(across >= Math.Min(width, height) / 4f, $"the ring is {across:F0} px across on {width} x {height}");
        var smallest = dots.Min(d => d.Width) * scale * 44f / 48f;
        Assert.True(smallest >= smallestDot, $"a dot is {smallest:F1} px on {width} x {height}");
    }

    // Letting go of the spin at different moments of the flight lands at different headings; each
    // time the needle's last verdict in the air is the landing's.
    [Theory]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(8, false)]
    [InlineData(50, false)]
    // Spinning all the way, a first run's flight ends about 325 degrees round, on the band's very edge:
    // a landing one step earlier or later falls either side, so only the agreement is asked there.
    [InlineData(1000, null)]
    public void TheNeedlesLastVerdictInTheAirIsTheLandingsAndTheShakeFollowsIt(int spinFrames, bool? safe)
    {
        using var w = ReadyLine.ReleaseIn(46);
        var dial = w.Engine.FindObjectOfType<SpinDial>()!;
        var camera = Camera.Main!;
        w.Down();
        var lastVerdict = (bool?)null;
        for (var f = 0; f < 2000 && w.Player.LandedSafely is null; f++)
        {
            if (f == spinFrames) w.Up();
            w.Step();
            if (w.Player.LandedSafely is null)
            {
                Assert.True(dial.Ring!.ActiveSelf, "the dial shows through the flight");
                lastVerdict = dial.NeedleSafeNow;
            }
        }
        Assert.NotNull(w.Player.LandedSafely);
        if (safe is { } expected) Assert.Equal(expected, w.Player.LandedSafely);
        Assert.Equal(lastVerdict, w.Player.LandedSafely);

        w.Step(2);
        Assert.False(dial.Ring!.ActiveSelf);
        var amplitude = w.Player.LandedSafely!.Value ? CameraShake.SAFE_AMPLITUDE : CameraShake.MISS_AMPLITUDE;
        Assert.NotEqual(Vector3.Zero, camera.DrawOffset);
        Assert.True(camera.DrawOffset.Length() <= amplitude * 1.5f);
        // The shake moves the picture only: the drawn pose is the camera's pose shifted by the offset.
        Assert.Equal(Matrix4x4.CreateTranslation(camera.DrawOffset) * camera.Transform.RenderWorldMatrix, camera.DrawPose);
        w.Step(60);
        Assert.Equal(Vector3.Zero, camera.DrawOffset);
        Assert.Equal(camera.Transform.RenderWorldMatrix, camera.DrawPose);
    }

    [Fact]
    public void AMissShakesHarderAndLongerThanASafeLandingAndBothDieToNothing()
    {
        static float Peak(float a, float s) => Enumerable.Range(0, 60).Max(f => CameraShake.Offset(a, s, f / 60f).Length());
        Assert.True(Peak(CameraShake.MISS_AMPLITUDE, CameraShake.MISS_SECONDS) > 2f * Peak(CameraShake.SAFE_AMPLITUDE, CameraShake.SAFE_SECONDS));
        Assert.Equal(Vector3.Zero, CameraShake.Offset(CameraShake.SAFE_AMPLITUDE, CameraShake.SAFE_SECONDS, CameraShake.SAFE_SECONDS));
        Assert.Equal(Vector3.Zero, CameraShake.Offset(CameraShake.MISS_AMPLITUDE, CameraShake.MISS_SECONDS, 5f));
    }
}
