using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;

namespace Torqueline.Content.Scenes;

internal static class LoadingSceneBuilder
{
    public static IEnumerable<object?> Build(Scene scene)
    {
        var page = new GameObject("LoadingPage");
        page.AddComponent<LoadingScreen>();
        yield break;
    }
}
