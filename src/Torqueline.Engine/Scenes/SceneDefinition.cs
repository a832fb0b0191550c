namespace Torqueline.Engine.Scenes;

/// <summary>
/// One entry of the build list. The builder creates the scene's objects; it may yield a float for its
/// own progress (0..1), a <see cref="Task"/> to wait for work done off the main thread, or null to
/// let a frame pass. A builder that yields nothing is loaded in one go.
/// </summary>
public sealed record SceneDefinition(int Index, string Name, Func<Scene, IEnumerable<object?>> Build)
{
    public static SceneDefinition Simple(int index, string name, Action<Scene> build)
        => new(index, name, s => { build(s); return Array.Empty<object?>(); });
}
