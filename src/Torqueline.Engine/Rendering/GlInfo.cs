using System.Runtime.InteropServices;
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>What the open GL context says about itself (window only).</summary>
public static unsafe class GlInfo
{
    const uint RendererName = 0x1F01;

    /// <summary>The driver's renderer string, or "" without a context or an entry point.</summary>
    public static string Renderer
    {
        get
        {
            if (!Raylib.IsWindowReady()) return "";
            var get = (delegate* unmanaged<uint, byte*>)GlEntry.Find("glGetString");
            return get == null ? "" : Marshal.PtrToStringAnsi((nint)get(RendererName)) ?? "";
        }
    }

    /// <summary>Whether <paramref name="renderer"/> names a rasteriser that runs on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase);
}
