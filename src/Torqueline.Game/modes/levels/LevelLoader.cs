using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;

namespace Torqueline.Game.Modes.Levels;

/// <summary>
/// Saves the probes placed under its object as a layout text, lists the built-in and player
/// layouts, and rebuilds a chosen layout under its object at run time.
/// </summary>
public sealed class LevelLoader : Component
{
    public const string ProbeFolder = "Probes";
    public const string SingleFolder = "Maps/Single";
    public const string StartTag = "Start";
    public const string ButtonLevelName = "Level_01";

    public static LevelLoader? Instance { get; private set; }

    public Transform? StartPoint;
    public bool saveLevel;
    public string levelName = "";
    /// <summary>The main menu's list; found in the scene when not set.</summary>
    public LevelList? levelList;

    static LevelLoader() => StaticState.Register(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        if (!saveLevel) return;
        saveLevel = false;
        SaveLevel(Enums.LevelDataType.Single, levelName);
    }

    /// <summary>
    /// The text of the current children: one record per direct child, in child order. Poses are
    /// the loader's local ones, which are world poses while it sits at the origin and let the same
    /// layout be built around any spawn point.
    /// </summary>
    public string CurrentLayout()
    {
        var records = new List<LayoutRecord>();
        foreach (var child in Transform.Children)
            records.Add(new LayoutRecord(child.Name, child.LocalPosition, child.LocalRotation));
        return LevelLayout.Format(records);
    }

    /// <summary>Appends the current layout to the file of <paramref name="name"/>; an unsafe name saves nothing.</summary>
    public bool SaveLevel(Enums.LevelDataType levelDataType, string name)
    {
        var folder = FolderOf(levelDataType);
        if (folder is null)
        {
            Log.Warning("No data folder: the layout is not saved");
            return false;
        }
        var path = LevelFiles.PathFor(folder, name);
        if (path is null)
        {
            Log.Warning($"Layout name '{name}' is not a plain file name; nothing saved");
            return false;
        }
        return SaveData(path, CurrentLayout());
    }

    public void SaveLevelButton()
    {
        SaveLevel(Enums.LevelDataType.Custom, ButtonLevelName);
        SceneManagerAPI.LoadScene(SceneManagerAPI.MainMenuIndex, false);
    }

    /// <summary>Appends <paramref name="data"/> and a line break to the file, creating it when missing.</summary>
    public static bool SaveData(string path, string data)
    {
        Log.Info("Saving layout to " + path);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(path, data + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Layout not saved: {e.Message}");
            return false;
        }
    }

    static string? FolderOf(Enums.LevelDataType type) => type == Enums.LevelDataType.Custom
        ? PlatformFolder.Root
        : Path.Combine(Resources.Root, "Maps", "Single");

    /// <summary>Every layout of the kind: player files from the data folder (not its subfolders) or the built-in text resources.</summary>
    public static LevelInfo[] GetLevelData(Enums.LevelDataType levelDataType)
    {
        var list = new List<LevelInfo>();
        if (levelDataType == Enums.LevelDataType.Single)
        {
            foreach (var path in Resources.ListFiles(SingleFolder))
                if (Resources.LoadText(path) is { } text)
                    list.Add(new LevelInfo { levelName = path[(path.LastIndexOf('/') + 1)..], levelData = text });
            return list.ToArray();
        }
        var folder = PlatformFolder.Root;
        if (folder is null || !Directory.Exists(folder)) return list.ToArray();
        foreach (var file in Directory.GetFiles(folder, "*" + LevelFiles.Extension, SearchOption.TopDirectoryOnly).OrderBy(f => f, StringComparer.Ordinal))
        {
            if (!file.EndsWith(LevelFiles.Extension, StringComparison.Ordinal)) continue;
            try
            {
                list.Add(new LevelInfo { levelName = Path.GetFileNameWithoutExtension(file), levelData = File.ReadAllText(file) });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Layout file unreadable: {e.Message}");
            }
        }
        return list.ToArray();
    }

    public void SingleMapList() => FillList(Enums.LevelDataType.Single);

    public void CustomMapList() => FillList(Enums.LevelDataType.Custom);

    void FillList(Enums.LevelDataType type)
    {
        var list = levelList ?? World.Current.FindObjectOfType<LevelList>();
        if (list is null) return;
        list.UpdateLevelList();
        foreach (var info in GetLevelData(type)) list.AddRoomItem(info);
    }

    public void LoadLevelOffline() => CreateLevel(Preferences.GetString(ProfileKeys.OfflineLevel, ""));

    public void LoadLevelOnline() => CreateLevel(Preferences.GetString(ProfileKeys.OnlineLevel, ""));

    /// <summary>Places every probe of the layout under this object; records of unknown probes are skipped.</summary>
    public int CreateLevel(string? data)
    {
        int placed = 0;
        foreach (var record in LevelLayout.Parse(data))
        {
            var template = Resources.LoadTemplate(ProbeFolder + "/" + record.Name);
            if (template is null)
            {
                Log.Warning($"Layout probe '{record.Name}' does not exist; skipped");
                continue;
            }
            var probe = Instantiate(template, Transform);
            probe.Transform.SetLocalPositionAndRotation(record.Position, record.Rotation);
            // The object keeps its template's name so that saving it again writes the same record.
            probe.Name = record.Name;
            if (probe.CompareTag(StartTag)) StartPoint = probe.Transform;
            placed++;
        }
        return placed;
    }

    public void GetStartProbe() => StartPoint = GameObject.FindWithTag(StartTag)?.Transform;
}
