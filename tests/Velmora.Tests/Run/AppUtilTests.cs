/*
 * Checks how AppUtil turns mouse, Space key and device fingers into one touch phase and one
 * position. A Recorder component reads AppUtil inside each host step, so input has to be set
 * before the step that should see it. The host field starts in mouse mode and is replaced for the
 * device tests.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Tests.Fixtures;
using Xunit;
using Velmora.Platform.Hosting;

namespace Velmora.Tests.Run;

public sealed class AppUtilTests
{
    private GameHost host = TestGame.NewHost();

    // A touch build: the device's fingers, not the mouse, are the touches.
    private void OnTouchDevice() => host = TestGame.NewHost(configure: o => o with { MouseIsFirstFinger = false });

    /// <summary>Runs frames, applying each frame's action first, and returns the phase read in each.</summary>
    private List<TouchInfo> Read(params Action[] perFrame)
    {
        var seen = new List<TouchInfo>();
        var reader = new GameObject("reader").AddComponent<Recorder>();
        // The reading is taken while the host steps, after that frame's action has been applied,
        // which gives one entry per action.
        reader.OnFrameAction = () => seen.Add(AppUtil.GetTouch());
        foreach (var act in perFrame)
        {
            act();
            host.Step();
        }
        return seen;
    }

    [Fact]
    public void MousePathReportsBeganThenMovedWhileHeldThenEndedThenNone()
    {
        // Five actions give five readings. The frame of the release still reads Ended, and None
        // comes only one frame later.
        var phases = Read(() => host.PointerDown(10, 20), () => { }, () => { }, host.PointerUp, () => { });
        Assert.Equal([TouchInfo.Began, TouchInfo.Moved, TouchInfo.Moved, TouchInfo.Ended, TouchInfo.None], phases);
        // The number itself is pinned, so reordering the enum's members must not change it.
        Assert.Equal(99, (int)TouchInfo.None);
    }

    [Fact]
    public void SpaceHeldIsAFingerOnTheStageForTheTouchReader()
    {
        var phases = Read(() => host.Key(Key.Space, true), () => { }, () => host.Key(Key.Space, false));
        Assert.Equal([TouchInfo.Began, TouchInfo.Moved, TouchInfo.Ended], phases);
    }

    public static TheoryData<TouchPhase[], TouchInfo> DeviceFrames => new()
    {
        { [], TouchInfo.None },
        { [TouchPhase.Began], TouchInfo.Began },
        { [TouchPhase.Canceled], TouchInfo.Canceled },
        { [TouchPhase.Stationary, TouchPhase.Ended], TouchInfo.Stationary }, // the second finger's lift is not seen
        { [TouchPhase.Moved, TouchPhase.Began], TouchInfo.Moved },
    };

    [Theory]
    [MemberData(nameof(DeviceFrames))]
    public void DevicePathReportsOnlyTheFirstTouchsPhase(TouchPhase[] fingers, TouchInfo expected)
    {
        // This has to come before Read, which creates its reader and steps whatever host the field
        // then holds.
        OnTouchDevice();
        var phases = Read(() =>
        {
            host.Input.Touches.Clear();
            foreach (var f in fingers) host.Input.Touches.Add(new Touch(f, new Vector2(5, 6)));
        });
        Assert.Equal(expected, phases.Single());
    }

    [Fact]
    public void DevicePositionKeepsTheLastTouchWhenNoFingerIsDown()
    {
        OnTouchDevice();
        var positions = new List<Vector3>();
        var reader = new GameObject("reader").AddComponent<Recorder>();
        reader.OnFrameAction = () => positions.Add(AppUtil.GetTouchPosition());
        host.Input.Touches.Add(new Touch(TouchPhase.Began, new Vector2(30, 40)));
        host.Step();
        host.Input.Touches.Clear();
        host.Step();

        // With no finger down the method returns zero, while the TouchPosition property still
        // holds the last finger's place.
        Assert.Equal([new Vector3(30, 40, 0), Vector3.Zero], positions);
        Assert.Equal(new Vector3(30, 40, 0), AppUtil.TouchPosition);
    }

    [Fact]
    public void MousePositionIsReportedOnlyWhileThereIsATouch()
    {
        var positions = new List<Vector3>();
        var reader = new GameObject("reader").AddComponent<Recorder>();
        reader.OnFrameAction = () => positions.Add(AppUtil.GetTouchPosition());
        // Moving the pointer without pressing is no touch, so the first frame must report zero and
        // not (7, 8).
        host.Input.PointerPosition = new Vector2(7, 8);
        host.Step();
        host.PointerDown(7, 8);
        host.Step();

        Assert.Equal([Vector3.Zero, new Vector3(7, 8, 0)], positions);
        // The mouse path reports a position without storing it. The check also needs the property
        // to be zero when the test starts.
        Assert.Equal(Vector3.Zero, AppUtil.TouchPosition);
    }
}
