/*
 * Checks how a quality setting and the renderer's name together decide between multisampling and
 * the edge filter. The choice is a plain function of the two, so the rows need no window.
 */
using Velmora.Desktop.Rendering;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class RenderQualityTests
{
    /// <summary>
    /// Auto gives up multisampling for software renderers, even where the name is buried in a
    /// longer one. The Radeon row mentions LLVM yet is hardware, so that word alone must not
    /// decide. An empty or null name counts as hardware. High and Low ignore the renderer.
    /// </summary>
    [Theory]
    [InlineData(RenderQuality.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(RenderQuality.Auto, "softpipe", false)]
    [InlineData(RenderQuality.Auto, "Google SwiftShader", false)]
    [InlineData(RenderQuality.Auto, "ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero) (0x0000C0DE)), SwiftShader driver)", false)]
    [InlineData(RenderQuality.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(RenderQuality.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(RenderQuality.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", true)]
    [InlineData(RenderQuality.Auto, "", true)]
    [InlineData(RenderQuality.Auto, null, true)]
    [InlineData(RenderQuality.High, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(RenderQuality.Low, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void EachQualityPicksMultisamplingOrTheEdgeFilterByTheRenderer(RenderQuality quality, string? renderer, bool multisampled)
    {
        var aa = AntiAliasing.For(quality, renderer);
        Assert.Equal(multisampled, aa.Multisample);
        // Every choice smooths edges one way or the other, never both and never neither.
        Assert.NotEqual(aa.Multisample, aa.EdgeFilter);
    }
}
