namespace Torqueline.Engine.Core;

/// <summary>Something that holds copies of assets (GPU meshes, caches) and can let go of the ones nothing uses.</summary>
public interface IReleasesUnused
{
    /// <summary>Releases what no live object refers to any more; returns how many assets went.</summary>
    int ReleaseUnused();
}
