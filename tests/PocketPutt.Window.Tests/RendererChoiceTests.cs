/*
 * Checks that WindowedHost.IsSoftwareRenderer can tell CPU renderers from GPUs by the renderer's
 * name alone, without opening a window.
 */
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Window.Tests;

public sealed class RendererChoiceTests
{
    /// <summary>
    /// The Radeon row names LLVM too, so a match on that word alone would wrongly count it as
    /// software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    public void SoftwareRenderersAreToldFromGpus(string renderer, bool software) =>
        Assert.Equal(software, WindowedHost.IsSoftwareRenderer(renderer));
}
