using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// The few shared materials a map is drawn with. Colour comes from the vertices, so one material
/// serves every building or road of a cell and the cell is one draw call.
/// </summary>
internal sealed class MapMaterials
{
    /// <summary>Matte lit surfaces tinted by vertex colour.</summary>
    public const string Lit = "Lit";
    /// <summary>Glossy painted metal (barriers, hangar doors, pads).</summary>
    public const string Shiny = "Shiny";
    /// <summary>Road surface with a fine grain texture (UVs in world metres).</summary>
    public const string Asphalt = "Asphalt";
    /// <summary>Grass and dirt ground with a speckle texture.</summary>
    public const string Ground = "Ground";
    /// <summary>Concrete and facades with panel lines.</summary>
    public const string Concrete = "Concrete";
    /// <summary>Self-lit surfaces (windows, lamp heads, signs) that glow through the fog.</summary>
    public const string Glow = "Glow";
    /// <summary>Soft see-through light on the ground under lamps.</summary>
    public const string LightPool = "LightPool";
    /// <summary>Water: glassy and reflective.</summary>
    public const string Water = "Water";
    /// <summary>Dark reflective window glass.</summary>
    public const string Glass = "Glass";

    readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    public MapMaterials()
    {
        Add(Lit, Material.Standard(ColorF.White, 0.2f));
        Add(Shiny, Material.Standard(ColorF.White, 0.65f, 0.35f));
        var asphalt = Material.Standard(ColorF.White, 0.3f);
        asphalt.SetTexture("_MainTex", Grain("Asphalt", 64, 0.8f, 0.16f, 11));
        Add(Asphalt, asphalt);
        var ground = Material.Standard(ColorF.White, 0.05f);
        ground.SetTexture("_MainTex", Grain("Ground", 64, 0.78f, 0.28f, 23));
        Add(Ground, ground);
        var concrete = Material.Standard(ColorF.White, 0.15f);
        concrete.SetTexture("_MainTex", Panels());
        Add(Concrete, concrete);
        var glow = Material.Unlit(new ColorF(1.9f, 1.9f, 1.9f));
        Add(Glow, glow);
        Add(LightPool, Material.Unlit(new ColorF(1.25f, 1.1f, 0.85f, 0.99f)));
        Add(Water, Material.Glass(new ColorF(0.12f, 0.32f, 0.42f, 0.82f), 0.2f, 0.97f));
        Add(Glass, Material.Standard(new ColorF(0.5f, 0.6f, 0.7f), 0.95f, 0.8f));
    }

    public Material Get(string name) => materials.TryGetValue(name, out var m) ? m : materials[Lit];

    void Add(string name, Material m)
    {
        m.Name = name;
        materials[name] = m;
    }

    /// <summary>
    /// Speckled grain over patches: a base brightness, broad stains and worn patches from tiling
    /// value noise at three scales, and single bright or dark grains, so a surface is never one
    /// flat colour. The noise wraps, so the tiles meet without a seam.
    /// </summary>
    static Texture Grain(string name, int size, float baseLevel, float spread, int seed)
    {
        size *= 2;
        var t = new Texture(size, size) { Name = name };
        var rnd = new Random(seed);
        float[][] lattices = { Lattice(rnd, 4), Lattice(rnd, 8), Lattice(rnd, 16) };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, w = y / (float)size;
                float broad = Wrapped(lattices[0], 4, u, w) * 0.55f + Wrapped(lattices[1], 8, u, w) * 0.3f + Wrapped(lattices[2], 16, u, w) * 0.15f;
                float v = baseLevel + (broad - 0.5f) * spread * 1.3f + ((float)rnd.NextDouble() - 0.5f) * spread * 0.8f;
                double r = rnd.NextDouble();
                if (r < 0.02) v += 0.16f;
                else if (r < 0.035) v -= 0.12f;
                v = Math.Clamp(v, 0f, 1f);
                // Stains lean a little warm, clean patches a little cool.
                t.SetPixel(x, y, new ColorF(v * (1f + (broad - 0.5f) * 0.05f), v, v * (1.01f - (broad - 0.5f) * 0.05f)));
            }
        t.Apply();
        return t;
    }

    static float[] Lattice(Random rnd, int n)
    {
        var l = new float[n * n];
        for (int i = 0; i < l.Length; i++) l[i] = (float)rnd.NextDouble();
        return l;
    }

    /// <summary>Smooth value noise on an n × n lattice that wraps at the edges of the tile.</summary>
    static float Wrapped(float[] l, int n, float u, float w)
    {
        float x = u * n, y = w * n;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float At(int i, int j) => l[((j % n + n) % n) * n + (i % n + n) % n];
        float a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    /// <summary>Concrete panels: faint joints every quarter of the tile over light grain.</summary>
    static Texture Panels()
    {
        const int size = 64;
        var t = new Texture(size, size) { Name = "Panels" };
        var rnd = new Random(5);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = 0.86f + ((float)rnd.NextDouble() - 0.5f) * 0.12f;
                if (x % 32 == 0 || y % 32 == 0) v *= 0.86f;
                t.SetPixel(x, y, new ColorF(v, v, v));
            }
        t.Apply();
        return t;
    }
}
