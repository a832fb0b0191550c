using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes.Levels;

/// <summary>The main menu's list of layouts: one row per layout, made from <see cref="listItem"/>.</summary>
public sealed class LevelList : Component
{
    public GameObject? listItem;
    public List<GameObject> levelList = new();

    /// <summary>Removes every row and starts a new list.</summary>
    public void UpdateLevelList()
    {
        foreach (var row in levelList) Destroy(row);
        levelList = new List<GameObject>();
    }

    public LevelInfo? AddRoomItem(LevelInfo levelInfo)
    {
        if (listItem is null) return null;
        var row = Instantiate(listItem, Transform);
        row.Transform.LocalScale = Vector3.One;
        row.Transform.LocalPosition = Vector3.Zero;
        levelList.Add(row);
        var info = row.GetComponent<LevelInfo>() ?? row.AddComponent<LevelInfo>();
        info.levelName = levelInfo.levelName;
        info.levelData = levelInfo.levelData;
        return info;
    }
}
