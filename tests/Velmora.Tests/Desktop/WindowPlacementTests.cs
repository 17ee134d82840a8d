/*
 * Checks the window's place from first launch to stored setting, mostly as plain arithmetic on
 * made-up screens, with no real window opened. FirstWindow picks a place from a screen's work
 * area, and StoredWindow turns a desktop rectangle into a screen name plus an offset on that
 * screen, and back. PlacementTracker is fed one place per frame and answers with a place only when
 * it is due to be saved. The last test takes a stored place through DesktopSettings and reads it
 * back.
 */
using Velmora.Desktop;
using Velmora.Desktop.Menu;
using Velmora.Desktop.Placement;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>Where the window opens: the first time to fit the screen, later where the player left it.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// The work area takes the screen's left edge and width, so only panels above or below can be
    /// described. workTop is a desktop coordinate, not an offset from y.
    /// </summary>
    private static Screen At(int x, int y, int w, int h, int? workTop = null, int? workHeight = null, string name = "DP-1") =>
        new(name, new PixelRect(x, y, w, h), new PixelRect(x, workTop ?? y, w, workHeight ?? h));

    /// <summary>
    /// The expected sizes agree with nine tenths of the work area, rounded down to whole 16 by 9
    /// steps and centred. For 1366 x 768, 691.2 / 9 gives 76 steps, so 1216 x 684, at (1366 - 1216)
    /// / 2 = 75 and (768 - 684) / 2 = 42. At 1024 x 600 with 570 free this would give 912 x 513, so
    /// the minimum size applies instead.
    /// </summary>
    public static TheoryData<string, Screen, PixelRect> FirstPlaces => new()
    {
        // A virtual screen without a window manager: the work area is the screen.
        { "1366 x 768, bare", At(0, 0, 1366, 768), new(75, 42, 1216, 684) },
        { "1366 x 768, a 40 px panel", At(0, 0, 1366, 768, workTop: 0, workHeight: 728), new(107, 40, 1152, 648) },
        { "1280 x 800 (16:10)", At(0, 0, 1280, 800, workTop: 27, workHeight: 773), new(64, 89, 1152, 648) },
        { "1920 x 1080, a panel", At(0, 0, 1920, 1080, workTop: 0, workHeight: 1040), new(128, 52, 1664, 936) },
        { "2560 x 1440", At(0, 0, 2560, 1440), new(128, 72, 2304, 1296) },
        { "3840 x 2160", At(0, 0, 3840, 2160), new(192, 108, 3456, 1944) },
        { "5120 x 2880: no larger than the largest layout", At(0, 0, 5120, 2880), new(640, 360, 3840, 2160) },
        { "3440 x 1440 ultra-wide", At(0, 0, 3440, 1440), new(568, 72, 2304, 1296) },
        { "1024 x 600: the smallest layout, from the corner", At(0, 0, 1024, 600, workTop: 0, workHeight: 570), new(0, 0, 1024, 600) },
        { "a second screen to the right", At(1920, 0, 2560, 1440), new(2048, 72, 2304, 1296) },
        { "1080 x 1920 portrait", At(0, 0, 1080, 1920, workTop: 0, workHeight: 1880), new(67, 100, 945, 1680) },
        { "768 x 1366 portrait", At(0, 0, 768, 1366), new(42, 75, 684, 1216) },
    };

    [Theory]
    [MemberData(nameof(FirstPlaces))]
    public void TheFirstWindowIsTheLargestSixteenByNineThatFitsTheWorkAreaWithAMargin(string screen, Screen on, PixelRect expected)
    {
        var place = FirstWindow.On(on);
        Assert.True(expected == place, $"{screen}: {place}, expected {expected}");
    }

    [Fact]
    public void EverySizeTheRuleCanChooseLiesInsideTheLayoutsRangeInTheScreensOrientation()
    {
        for (var w = 640; w <= 8000; w += 37)
            for (var h = 480; h <= 8000; h += 41)
            {
                var place = FirstWindow.On(At(0, 0, w, h));
                // Long side first, so one range serves both orientations: a 945 x 1680 portrait
                // window is checked as 1680 by 945.
                var (across, along) = w >= h ? (place.Width, place.Height) : (place.Height, place.Width);
                Assert.True(across is >= 1024 and <= 3840 && along is >= 600 and <= 2160, $"{w} x {h}: {place}");
                // A square screen counts as landscape on both sides of this comparison.
                Assert.Equal(w >= h, place.Width >= place.Height);
                // Wherever the screen can take it, the window lies inside the screen.
                if (across > 1024 && along > 600 && (w >= h ? w >= 1024 && h >= 600 : h >= 1024 && w >= 600))
                    Assert.True(place.X >= 0 && place.Y >= 0 && place.Right <= w && place.Bottom <= h, $"{w} x {h}: {place}");
            }
    }

    /// <summary>
    /// Stored offsets are relative to the named screen: 100 on a screen starting at -1280 reopens
    /// at -1180. Half the width showing is just enough: at 1520 on a 1920 screen 400 of 800 px show
    /// and the place is kept, while at 1600 only 320 do and it is dropped.
    /// </summary>
    public static TheoryData<string, StoredWindow, Screen[], PixelRect?> LeftPlaces => new()
    {
        { "on its screen", new("DP-1", 25, 35, 1100, 620), [At(0, 0, 1920, 1080)], new(25, 35, 1100, 620) },
        { "on a second screen, moved since", new("HDMI-1", 100, 50, 800, 600), [At(0, 0, 1920, 1080), At(-1280, 0, 1280, 1024, name: "HDMI-1")], new(-1180, 50, 800, 600) },
        { "its screen is gone", new("HDMI-1", 100, 50, 800, 600), [At(0, 0, 1920, 1080)], null },
        { "its top is off the screen now", new("DP-1", 100, 1050, 800, 600), [At(0, 0, 1920, 1080)], null },
        { "mostly off to the side", new("DP-1", 1600, 100, 800, 600), [At(0, 0, 1920, 1080)], null },
        { "half off to the side still shows", new("DP-1", 1520, 100, 800, 600), [At(0, 0, 1920, 1080)], new(1520, 100, 800, 600) },
        { "larger than its smaller screen now", new("DP-1", 0, 0, 2400, 1300), [At(0, 0, 1366, 768, workTop: 0, workHeight: 728)], new(0, 0, 1366, 728) },
    };

    [Theory]
    [MemberData(nameof(LeftPlaces))]
    public void ALaterLaunchReopensWhereTheWindowWasLeftIfThatIsStillOnAScreen(string what, StoredWindow left, Screen[] screens, PixelRect? expected)
    {
        var place = left.On(screens);
        Assert.True(expected == place, $"{what}: {place?.ToString() ?? "none"}, expected {expected?.ToString() ?? "none"}");
        // Storing the reopened place again must give the same record, apart from a size cut down
        // to the work area; otherwise the window would drift from launch to launch.
        if (place is { } p) Assert.Equal(left with { Width = p.Width, Height = p.Height }, StoredWindow.Of(p, screens));
    }

    [Fact]
    public void AWindowIsStoredOnTheScreenItCoversMostOf()
    {
        Screen[] screens = [At(0, 0, 1920, 1080), At(1920, 0, 2560, 1440, name: "DP-2")];
        Assert.Equal(new StoredWindow("DP-2", 80, 20, 1000, 700), StoredWindow.Of(new PixelRect(2000, 20, 1000, 700), screens));
        // From 1300 the window has 620 px on DP-1 and 380 on DP-2, so DP-1 is chosen and the
        // offset may run past its right edge.
        Assert.Equal(new StoredWindow("DP-1", 1300, 0, 1000, 700), StoredWindow.Of(new PixelRect(1300, 0, 1000, 700), screens));
        Assert.Null(StoredWindow.Of(new PixelRect(5000, 5000, 100, 100), screens));
    }

    // A timeline of frames 1/60 s apart: "moved x" puts the window at x, "still n" holds it for n frames; what was stored when.
    [Theory]
    [InlineData("still 120", "")]
    [InlineData("moved 10 moved 20 moved 30 still 60", "30 at 0.53")]
    [InlineData("moved 10 still 20 moved 20 still 60", "20 at 0.85")]
    [InlineData("moved 10 still 60 moved 0 still 60", "10 at 0.50, 0 at 1.52")]
    [InlineData("moved 10 still 10 close", "10 at close")]
    [InlineData("moved 10 still 60 close", "10 at 0.50")]
    [InlineData("close", "")]
    public void APlaceIsStoredOnceItHeldStillForHalfASecondAndAtTheCloseNeverOnEveryFrameOfADrag(string timeline, string stored)
    {
        var opened = new PixelRect(0, 0, 1216, 684);
        // The opening place counts as already stored, so a window that never moves saves nothing.
        var tracker = new PlacementTracker(opened);
        var place = opened;
        var frame = 0;
        var saves = new List<string>();
        var words = timeline.Split(' ');
        for (var i = 0; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "moved":
                    // The increment consumes the number after the word. The move itself takes a
                    // frame, so in the second timeline 30 arrives on frame 2 (0.03 s) and is
                    // stored on frame 32 (0.53 s).
                    place = place with { X = int.Parse(words[++i], System.Globalization.CultureInfo.InvariantCulture) };
                    Observe();
                    break;
                case "still":
                    for (var n = int.Parse(words[++i], System.Globalization.CultureInfo.InvariantCulture); n > 0; n--) Observe();
                    break;
                case "close":
                    // Closing yields a place only if it is not stored yet: after 10 still frames
                    // it does, after 60 it does not.
                    if (tracker.Closing(place) is { } last) saves.Add($"{last.X} at close");
                    break;
            }
        }
        Assert.Equal(stored, string.Join(", ", saves));

        void Observe()
        {
            // The first observation is at time zero, as the counter advances after it is read.
            var now = frame++ / 60.0;
            if (tracker.Observe(now, place) is { } settled) saves.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{settled.X} at {now:0.00}"));
        }
    }

    [Fact]
    public void ThePlaceIsKeptWithTheSettingsInOneSaveAndASizeNoWindowCouldHaveReadsAsNone()
    {
        using var data = new TestData();
        var options = new HostOptions { Headless = true, DataDir = data.Folder };
        GameWorld.Create(options.GameHost());
        var settings = DesktopSettings.Load();
        Assert.Null(settings.Window);
        // Assigning the property is itself the save, as the fresh Load below shows. A negative
        // offset is valid, since a window may hang over its screen's left edge.
        settings.Window = new StoredWindow("DP-1", -40, 30, 1100, 620);
        Assert.Equal(new StoredWindow("DP-1", -40, 30, 1100, 620), DesktopSettings.Load().Window);

        // Only the width is overwritten; one impossible value makes the whole place read as none.
        DesktopSettings.WindowWidthEntry.Save(50);
        Assert.Null(DesktopSettings.Load().Window);
    }
}
