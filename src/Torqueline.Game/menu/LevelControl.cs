/*
 * Passes the player's stored progress to the groups of menu locks. Awake subscribes CheckLevel to
 * the player data event, Start runs it once for the initial state, and each later event repeats
 * the whole pass until OnDestroy unsubscribes. Every pass reads all values from Data again, so it
 * does not matter which one changed.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Menu;

/// <summary>Locks and unlocks the menu's level and stage buttons from the progress the events store.</summary>
public sealed class LevelControl : Component
{
    public List<Lock> locks = new();
    public List<Lock> driftModeLocksStage1 = new(), driftModeLocksStage2 = new(), driftModeLocksStage3 = new();
    public List<Lock> stunModeLocksStage1 = new(), stunModeLocksStage2 = new(), stunModeLocksStage3 = new(), stunModeLocksStage4 = new();
    public List<Lock> rallyModeLocksStage1 = new(), rallyModeLocksStage2 = new(), rallyModeLocksStage3 = new();
    public List<Lock> driftStageLocks = new(), stunStageLocks = new(), rallyStageLocks = new();
    public int currentLevel;

    protected override void Awake() => Data.onChangePlayerData += CheckLevel;

    protected override void Start() => CheckLevel();

    protected override void OnDestroy() => Data.onChangePlayerData -= CheckLevel;

    static void Init(List<Lock> list, int value)
    {
        // Empty slots in a list are skipped, but the list itself must not be null.
        foreach (var l in list) l?.Init(value);
    }

    public void CheckLevel()
    {
        currentLevel = Data.Level;
        Init(locks, currentLevel);
        // The level indexes of each mode's stages are raised by one, so index 0 reaches the locks
        // as 1; the player level above and the stage values below are passed unchanged.
        Init(driftModeLocksStage1, Data.DriftCurrentLevelIndex + 1);
        Init(driftModeLocksStage2, Data.DriftCurrentLevelIndex2 + 1);
        Init(driftModeLocksStage3, Data.DriftCurrentLevelIndex3 + 1);
        Init(stunModeLocksStage1, Data.StuntCurrentLevelIndex + 1);
        Init(stunModeLocksStage2, Data.StuntCurrentLevelIndex2 + 1);
        Init(stunModeLocksStage3, Data.StuntCurrentLevelIndex3 + 1);
        Init(stunModeLocksStage4, Data.StuntCurrentLevelIndex4 + 1);
        Init(rallyModeLocksStage1, Data.RallyCurrentLevelIndex + 1);
        Init(rallyModeLocksStage2, Data.RallyCurrentLevelIndex2 + 1);
        Init(rallyModeLocksStage3, Data.RallyCurrentLevelIndex3 + 1);
        Init(driftStageLocks, Data.DriftStage);
        Init(rallyStageLocks, Data.RallyStage);
        Init(stunStageLocks, Data.StuntStage);
    }
}
