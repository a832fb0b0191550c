using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;

namespace Torqueline.Content.Scenes;

/// <summary>Stands in for a map or menu until its own content is built.</summary>
internal static class PlaceholderScene
{
    public static IEnumerable<object?> Build(Scene scene, string title)
    {
        // Built in a few steps so a background load shows progress.
        const int steps = 8;
        var root = new GameObject(scene.Name);
        for (int i = 0; i < steps; i++)
        {
            root.CreateChild("Block" + i);
            yield return (i + 1) / (float)steps;
        }
        root.AddComponent<SceneTitle>(t => t.title = title);
    }
}
