using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>
/// Knows which map is running and sends every scene change through the loading scene. Lives on the
/// persistent bootstrap; a second one does nothing.
/// </summary>
public sealed class SceneManagerAPI : Component
{
    public const int LoadingSceneIndex = 0;
    public const int MainMenuIndex = 1;

    public static SceneManagerAPI? Instance { get; private set; }

    public Enums.MapType mapType = Enums.MapType.LoadingScene;

    bool listening;

    static SceneManagerAPI() => StaticState.Register(() => Instance = null);

    /// <summary>The map of a scene by its build-list name; null for names that are no map.</summary>
    public static Enums.MapType? MapTypeOf(string sceneName) => sceneName switch
    {
        "LoadingScene" => Enums.MapType.LoadingScene,
        "MainManu" => Enums.MapType.MainMenu,
        "OnlineMap" => Enums.MapType.City_Night,
        "StuntMod" => Enums.MapType.City_Sky,
        "Terrain_Day" => Enums.MapType.Terrain_Day,
        "Drift_Day" => Enums.MapType.Runway,
        "Sky_Drift" => Enums.MapType.Drift_Sky,
        _ => null,
    };

    /// <summary>Stores the target scene and the online flag, then opens the loading scene, which loads the target.</summary>
    public static void LoadScene(int index, bool isOnline)
    {
        Preferences.SetInt(ProfileKeys.SceneIndex, index);
        Preferences.SetInt(ProfileKeys.IsOnline, isOnline ? 1 : 0);
        SceneManager.LoadScene(LoadingSceneIndex);
    }

    protected override void Awake()
    {
        if (Instance) return;
        Instance = this;
        listening = true;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void OnDestroy()
    {
        if (listening && World.TryCurrent is not null) SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        listening = false;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    void OnActiveSceneChanged(Scene previous, Scene current)
    {
        if (MapTypeOf(current.Name) is { } map) mapType = map;
    }
}
