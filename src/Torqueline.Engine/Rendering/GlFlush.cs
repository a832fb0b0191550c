using System.Runtime.InteropServices;
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// glFlush, which Raylib does not expose. A software rasteriser bins the whole frame on the calling
/// thread and shades it on its workers only at a flush or the swap; flushing part-way through lets
/// the workers shade the first draws while the rest are still being binned. On a GPU driver a flush
/// only hands over the queued commands, which costs next to nothing.
/// </summary>
internal static unsafe class GlFlush
{
    static delegate* unmanaged<void> flush;
    static bool resolved;

    /// <summary>Whether a flush entry point was found (no flushing happens without one).</summary>
    public static bool Available
    {
        get
        {
            Resolve();
            return flush != null;
        }
    }

    /// <summary>Sends Raylib's queued batch and then flushes the GL pipeline.</summary>
    public static void Now()
    {
        Resolve();
        if (flush == null) return;
        Rlgl.DrawRenderBatchActive();
        flush();
    }

    static void Resolve()
    {
        if (resolved) return;
        resolved = true;
        // Raylib's loader keeps the entry points it found in exported pointers; the system GL library is the fallback.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot)
            && *(nint*)slot != 0)
        {
            flush = (delegate* unmanaged<void>)*(nint*)slot;
            return;
        }
        foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var fn))
            {
                flush = (delegate* unmanaged<void>)fn;
                return;
            }
    }
}
