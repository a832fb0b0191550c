/*
 * Keeps GPU copies of CPU meshes and textures so that drawing code can ask for one on each draw
 * and pay for an upload only when the data changed. Mesh copies live in a dictionary with the
 * version they were built from and the frame they were last requested; texture handles live on the
 * Texture itself. NextFrame moves the frame counter that Get stamps on meshes, and its periodic
 * sweep compares the two. The members that upload or unload call raylib directly, so they need an
 * open window.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>GPU copies of meshes and textures, uploaded on first draw and refreshed when their version moves.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate copies. The version
    /// is the one uploaded, and used is the frame of the latest Get.
    /// </summary>
    readonly Dictionary<MeshData, (Mesh mesh, int version, long used)> meshes = new(ReferenceEqualityComparer.Instance);
    long frame;

    /// <summary>Meshes not drawn for this many frames are dropped from the GPU (scenes that were unloaded).</summary>
    public const int UnusedFrames = 600;

    /// <summary>Called once per frame: every so often frees meshes nobody drew for a while.</summary>
    public void NextFrame()
    {
        frame++;
        // Sweeps run on frames 600, 1200 and so on. A mesh last requested on frame 599 has age 1
        // at the first sweep and 601 at the second, so it goes at 1200; one last requested on
        // frame 600 has age exactly 600 there and stays until 1800.
        if (frame % UnusedFrames != 0) return;
        // ToArray takes a snapshot first, so the removals do not touch a dictionary that is still
        // being enumerated.
        foreach (var (data, e) in meshes.Where(kv => frame - kv.Value.used > UnusedFrames).ToArray())
        {
            Raylib.UnloadMesh(e.mesh);
            meshes.Remove(data);
        }
    }

    /// <summary>Drops the GPU copy of every mesh <paramref name="keep"/> rejects; returns how many went.</summary>
    public int Release(Func<MeshData, bool> keep)
    {
        int n = 0;
        foreach (var (data, e) in meshes.Where(kv => !keep(kv.Key)).ToArray())
        {
            // Without a window there is no graphics context to call into, so the entry is only
            // forgotten; it still counts.
            if (Raylib.IsWindowReady()) Raylib.UnloadMesh(e.mesh);
            meshes.Remove(data);
            n++;
        }
        return n;
    }

    Texture2D white;
    Texture2D soft;

    public Texture2D White
    {
        get
        {
            // Id 0 means not created yet, so the texture is made on first read and reused
            // afterwards.
            if (white.Id == 0)
            {
                var img = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
                white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return white;
        }
    }

    /// <summary>A round soft-edged spot (particles, contact shadows).</summary>
    public Texture2D SoftSpot
    {
        get
        {
            if (soft.Id == 0)
            {
                const int n = 64;
                var img = Raylib.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
                for (int y = 0; y < n; y++)
                    for (int x = 0; x < n; x++)
                    {
                        // Pixel centres map to the range -1 to 1: with n = 64, x = 0 gives -0.984
                        // and x = 63 gives 0.984, which keeps the spot symmetrical.
                        float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        float a = MathF.Max(0f, 1f - d);
                        // Smoothstep flattens the falloff at the centre and the rim. At d = 0.25,
                        // a goes from 0.75 to 0.844, alpha 215; corners have d above 1 and were
                        // clamped to 0.
                        a = a * a * (3 - 2 * a);
                        Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255)));
                    }
                soft = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(soft, TextureFilter.Bilinear);
                Raylib.UnloadImage(img);
            }
            return soft;
        }
    }

    public Mesh Get(MeshData data)
    {
        if (meshes.TryGetValue(data, out var e))
        {
            if (e.version == data.Version)
            {
                // Stamped once per frame, so repeated draws of one mesh skip the dictionary write.
                if (e.used != frame) meshes[data] = e with { used = frame };
                return e.mesh;
            }
            Raylib.UnloadMesh(e.mesh);
        }
        var mesh = Upload(data);
        meshes[data] = (mesh, data.Version, frame);
        return mesh;
    }

    public Texture2D Get(Texture? tex)
    {
        if (tex is null) return White;
        if (tex.gpu.Id != 0 && tex.uploadedVersion == tex.Version) return tex.gpu;
        if (tex.gpu.Id != 0) Raylib.UnloadTexture(tex.gpu);
        // The image only borrows the pinned managed pixels during the upload, so it must not be
        // passed to UnloadImage.
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex.gpu = Raylib.LoadTextureFromImage(img);
        }
        // Filter and wrap belong to the GPU texture, so each new upload has to set them again.
        Raylib.SetTextureFilter(tex.gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex.gpu, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        tex.uploadedVersion = tex.Version;
        return tex.gpu;
    }

    static Mesh Upload(MeshData d)
    {
        // Index buffers are 16-bit; bigger meshes are drawn unindexed.
        bool indexed = d.VertexCount <= ushort.MaxValue;
        // A mesh of 70000 vertices and 120000 indices becomes 120000 unindexed vertices, still
        // 40000 triangles.
        int vcount = indexed ? d.VertexCount : d.Indices.Count;
        var mesh = new Mesh { VertexCount = vcount, TriangleCount = d.Indices.Count / 3 };
        // The arrays are native memory because the mesh keeps these pointers after the method
        // returns; UnloadMesh frees them.
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(vcount * 3 * sizeof(float)));
        mesh.Normals = (float*)NativeMemory.Alloc((nuint)(vcount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)NativeMemory.Alloc((nuint)(vcount * 2 * sizeof(float)));
        mesh.Colors = (byte*)NativeMemory.Alloc((nuint)(vcount * 4));
        for (int k = 0; k < vcount; k++)
        {
            int i = indexed ? k : d.Indices[k];
            // Normals, UVs and Colors must be as long as Positions, since one index reads all
            // four.
            Vector3 p = d.Positions[i], n = d.Normals[i];
            Vector2 uv = d.UVs[i];
            var c = d.Colors[i].ToRaylib();
            mesh.Vertices[k * 3] = p.X; mesh.Vertices[k * 3 + 1] = p.Y; mesh.Vertices[k * 3 + 2] = p.Z;
            mesh.Normals[k * 3] = n.X; mesh.Normals[k * 3 + 1] = n.Y; mesh.Normals[k * 3 + 2] = n.Z;
            mesh.TexCoords[k * 2] = uv.X; mesh.TexCoords[k * 2 + 1] = uv.Y;
            mesh.Colors[k * 4] = c.R; mesh.Colors[k * 4 + 1] = c.G; mesh.Colors[k * 4 + 2] = c.B; mesh.Colors[k * 4 + 3] = c.A;
        }
        if (indexed)
        {
            // Left null for unindexed meshes, which makes raylib draw the vertices in sequence.
            mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)(d.Indices.Count * sizeof(ushort)));
            for (int k = 0; k < d.Indices.Count; k++) mesh.Indices[k] = (ushort)d.Indices[k];
        }
        // Passed by ref because raylib writes the buffer ids into the struct that the cache
        // stores.
        Raylib.UploadMesh(ref mesh, d.Dynamic);
        return mesh;
    }

    public void Dispose()
    {
        // Dispose has to run while the window is open; otherwise it returns without releasing
        // anything.
        if (!Raylib.IsWindowReady()) return;
        foreach (var (m, _, _) in meshes.Values) Raylib.UnloadMesh(m);
        meshes.Clear();
        if (white.Id != 0) Raylib.UnloadTexture(white);
        if (soft.Id != 0) Raylib.UnloadTexture(soft);
    }
}
