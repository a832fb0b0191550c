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

    /// <summary>Sends Raylib's queued batch and then flushes the GL pipeline (nothing without an entry point).</summary>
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
        flush = (delegate* unmanaged<void>)GlEntry.Find("glFlush");
    }
}
