using System.Runtime.InteropServices;
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>GL entry points Raylib does not wrap: the one its loader found, else the system GL library's.</summary>
internal static class GlEntry
{
    /// <summary>The address of <paramref name="name"/> (e.g. "glFlush"), or 0 when neither library has it.</summary>
    public static unsafe nint Find(string name)
    {
        // Raylib's loader keeps the entry points it found in exported pointers named glad_ + the GL name.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && *(nint*)slot != 0)
            return *(nint*)slot;
        foreach (var lib in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(lib, out var gl) && NativeLibrary.TryGetExport(gl, name, out var fn))
                return fn;
        return 0;
    }
}
