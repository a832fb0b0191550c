using Torqueline.Engine.Core;

namespace Torqueline.Engine.Scenes;

/// <summary>A loaded scene: its root objects. Objects of a scene still being built receive no calls.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>True once the scene runs: its objects wake, update and draw.</summary>
    public bool IsLive { get; internal set; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    public override string ToString() => $"{BuildIndex}:{Name}";
}
