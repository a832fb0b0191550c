namespace Torqueline.Content.Surfaces;

/// <summary>Object tags that name a surface; map builders tag ground objects with these.</summary>
public static class SurfaceTags
{
    public const string Asphalt = "Asphalt";
    public const string Kerb = "Kerb";
    public const string Grass = "Grass";
    public const string Dirt = "Dirt";
    public const string Sand = "Sand";
    public const string Water = "Water";
    /// <summary>Terrain objects: the surface comes from the terrain layer under the wheel.</summary>
    public const string Terrain = "Terrain";
    /// <summary>Ground objects that carry no tag of their own count as road.</summary>
    public const string Untagged = "Untagged";
}
