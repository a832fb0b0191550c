namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// A map built in steps, so a background load can show its progress move: each step yields the
/// share of the map built so far (0..1), and the content is known from the first step on.
/// </summary>
internal sealed class MapBuild
{
    public MapContent? Content { get; set; }

    /// <summary>Runs every step at once and hands back the finished map.</summary>
    public static MapContent Complete(Func<MapBuild, IEnumerable<float>> steps)
    {
        var build = new MapBuild();
        foreach (var _ in steps(build)) { }
        return build.Content ?? throw new InvalidOperationException("The map's steps made no content");
    }

    /// <summary>The steps as a scene builder's steps.</summary>
    public static IEnumerable<object?> AsSceneSteps(Func<MapBuild, IEnumerable<float>> steps)
    {
        foreach (var share in steps(new MapBuild())) yield return share;
    }
}
