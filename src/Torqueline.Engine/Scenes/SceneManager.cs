/*
 * Forwards every call to the SceneService of World.Current and keeps no state of its own.
 */
using System.Diagnostics;
using Torqueline.Engine.Core;


namespace Torqueline.Engine.Scenes;

/// <summary>Static view of the running world's scenes.</summary>
public static class SceneManager
{
    static SceneService S => World.Current.Scenes;

    public static Scene GetActiveScene() => S.ActiveScene;
    public static void LoadScene(int index) => S.LoadScene(index);
    public static void LoadScene(string name) => S.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(int index) => S.LoadSceneAsync(index);
    public static AsyncOperation LoadSceneAsync(string name) => S.LoadSceneAsync(name);
    public static int SceneCountInBuildSettings => S.BuildList.Count;

    /// <summary>
    /// Handlers are stored on the current world's service, so unsubscribe while that same world is
    /// current; a handler does not follow to another world.
    /// </summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => S.ActiveSceneChanged += value;
        remove => S.ActiveSceneChanged -= value;
    }
}
