/*
 * Checks that GlInfo.IsSoftware sorts renderer names correctly: the llvmpipe and radeonsi names
 * both mention LLVM, so that word cannot decide, and an empty name counts as not software.
 */
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public sealed class GlInfoTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Microsoft Basic Render Driver (Software)", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6)", false)]
    [InlineData("", false)]
    public void A_renderer_that_runs_on_the_processor_is_told_apart(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
}
