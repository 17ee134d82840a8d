using Velmora.Desktop;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class NativeHeapTests
{
    [Fact]
    public void OnGlibcBothThresholdsAreAcceptedAndElsewhereNothingIsTried()
    {
        var glibc = OperatingSystem.IsLinux() && !System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier.Contains("musl", StringComparison.Ordinal);
        var expected = glibc
            ? NativeHeapSetup.Fixed
            : NativeHeapSetup.NotGlibc;
        // Refused would mean a value out of the C library's range, and the frame's cost left to chance.
        Assert.Equal(expected, NativeHeap.FixThresholds());
    }
}
