/*
 * Provides the common ground for the profile tests: the store, the catalogue, a manual clock and
 * an event recorder. A subclass picks SQLite through the constructor, which opens a database in a
 * scratch folder and makes it the current store; Dispose undoes this in reverse.
 */
using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

/// <summary>A temporary folder removed after the test.</summary>
public sealed class ScratchFolder : IDisposable
{
    /// <summary>
    /// The system adds a random part to the name, so tests running side by side get separate
    /// folders.
    /// </summary>
    public ScratchFolder() => Path = Directory.CreateTempSubdirectory("tq-profile-").FullName;
    public string Path { get; }
    /// <summary>
    /// A folder that cannot be deleted, for example because a file in it is still open, is left
    /// behind instead of failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

/// <summary>
/// Profile tests: a fresh store (in memory, or SQLite on request), the shipped catalogues and a
/// clock that only moves when told to.
/// </summary>
public abstract class ProfileTest : GameTest
{
    public static readonly DateTime Start = new(2026, 12, 23, 10, 15, 30);

    protected readonly ManualClock clock;
    readonly ScratchFolder? folder;
    readonly IPreferenceStore? sqlite;

    protected ProfileTest(bool useSqlite = false) : this(new ManualClock(Start), useSqlite) { }

    /// <summary>
    /// The second constructor exists so that the base class and the clock field receive the same
    /// instance; otherwise moving the clock would not affect the code under test.
    /// </summary>
    ProfileTest(ManualClock clock, bool useSqlite) : base(clock: clock)
    {
        this.clock = clock;
        Resources.Root = null!;
        if (useSqlite)
        {
            folder = new ScratchFolder();
            sqlite = SqlitePreferenceStore.Open(folder.Path);
            Preferences.Store = sqlite;
        }
    }

    protected static GameData Catalogue => Resources.Load<GameData>(GameData.ResourcePath)!;

    /// <summary>Records every profile event as a line, in the order raised.</summary>
    protected List<string> RecordEvents()
    {
        // Only events raised after this call are recorded, so call it once the setup is finished.
        var log = new List<string>();
        Data.onChangePlayerData += () => log.Add("data");
        Data.onMoneyAdd += (after, before) => log.Add($"money {after} {before}");
        // Invariant formatting keeps "33.4" from becoming "33,4" on machines with another culture.
        Data.onExpAdd += (after, before) => log.Add(string.Create(CultureInfo.InvariantCulture, $"exp {after:0.##} {before:0.##}"));
        Data.onLevelUp += level => log.Add($"level {level}");
        Data.onBuyCar += () => log.Add("buycar");
        Data.onChangeInventory += inv => log.Add($"inventory {inv.items.Count}");
        Data.onAddInventoryItem += (item, n) => log.Add($"add {item.id} {n}");
        Data.onChangeMission += () => log.Add("mission");
        Data.onChangeSetting += s => log.Add("setting");
        return log;
    }

    public override void Dispose()
    {
        // The order matters: Preferences lets go of the database before it is closed, and it is
        // closed before its folder is deleted.
        Preferences.UseMemory();
        sqlite?.Dispose();
        folder?.Dispose();
        base.Dispose();
    }
}
