using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

/// <summary>Holds named post-processing profiles; the renderer applies the active one of the first enabled volume.</summary>
public sealed class PostProcessVolume : Component
{
    public List<PostProcessProfile> profiles = new();
    public string? activeProfile;

    public PostProcessProfile? Active =>
        activeProfile is null ? null : profiles.FirstOrDefault(p => p.Name == activeProfile);

    /// <summary>Switches to the named profile; false (and no change) when there is none by that name.</summary>
    public bool SetProfile(string? name)
    {
        if (name is not null && profiles.All(p => p.Name != name)) return false;
        activeProfile = name;
        return true;
    }
}
