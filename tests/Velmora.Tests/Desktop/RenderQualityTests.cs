/*
 * Checks which anti-aliasing AntiAliasing.For picks from a quality setting and the renderer's
 * name: Auto depends on the name, while the High and Low rows keep their choice on a software
 * renderer.
 */
using Velmora.Desktop.Rendering;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class RenderQualityTests
{
    /// <summary>
    /// The Radeon row also contains "LLVM" yet expects multisampling, so a match on that word alone
    /// would misjudge it. Under Auto, an empty or null name is treated like a hardware renderer.
    /// </summary>
    [Theory]
    [InlineData(RenderQuality.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", "none")]
    [InlineData(RenderQuality.Auto, "softpipe", "none")]
    [InlineData(RenderQuality.Auto, "Google SwiftShader", "none")]
    [InlineData(RenderQuality.Auto, "ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero) (0x0000C0DE)), SwiftShader driver)", "none")]
    [InlineData(RenderQuality.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "4x multisampling")]
    [InlineData(RenderQuality.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", "4x multisampling")]
    [InlineData(RenderQuality.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", "4x multisampling")]
    [InlineData(RenderQuality.Auto, "", "4x multisampling")]
    [InlineData(RenderQuality.Auto, null, "4x multisampling")]
    [InlineData(RenderQuality.High, "llvmpipe (LLVM 15.0.6, 256 bits)", "4x multisampling")]
    [InlineData(RenderQuality.Low, "llvmpipe (LLVM 15.0.6, 256 bits)", "edge filter")]
    [InlineData(RenderQuality.Low, "NVIDIA GeForce RTX 3060/PCIe/SSE2", "edge filter")]
    public void EachQualityPicksItsAntiAliasingByTheRenderer(RenderQuality quality, string? renderer, string expected)
    {
        // The choice is compared through its ToString text, so rewording that text breaks these
        // rows.
        Assert.Equal(expected, AntiAliasing.For(quality, renderer).ToString());
    }
}
