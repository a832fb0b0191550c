using Torqueline.Engine.Core;

namespace Torqueline.Engine.Content;

/// <summary>
/// Builds templates: objects made inside <see cref="Build"/> stay out of every scene and receive no
/// lifecycle calls until a copy is instantiated.
/// </summary>
public static class TemplateBuilder
{
    [ThreadStatic] static int depth;

    public static bool Building => depth > 0;

    public static GameObject Build(string name, Action<GameObject> build)
    {
        depth++;
        try
        {
            var root = new GameObject(name);
            build(root);
            return root;
        }
        finally { depth--; }
    }

    /// <summary>Runs <paramref name="action"/> with new objects kept detached (used while cloning).</summary>
    internal static T Detached<T>(Func<T> action)
    {
        depth++;
        try { return action(); }
        finally { depth--; }
    }
}
