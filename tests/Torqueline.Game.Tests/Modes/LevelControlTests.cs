/*
 * Checks which level and stage buttons stand open, first on a single Lock given a level by hand,
 * then through LevelControl, which sets whole lists of locks from the profile. Locks are built
 * here with their button, overlay and caption already assigned, and the tests read back IsLocked,
 * the button or the text. The LevelControl test works through the shared static Data, so the order
 * of its writes matters: the refresh hangs on the last one.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Lock = Torqueline.Game.Menu.Lock;

namespace Torqueline.Game.Tests.EventModes;

public class LevelControlTests : GameTest
{
    /// <summary>
    /// The number both names the object and sets the level it needs, and the single int parameter
    /// lets the method be passed straight to Select.
    /// </summary>
    static Lock MakeLock(int required)
    {
        var go = new GameObject("Lock" + required);
        var button = go.CreateChild("Button").AddComponent<Button>();
        var overlay = go.CreateChild("Overlay");
        var text = go.CreateChild("Text").AddComponent<Text>();
        return go.AddComponent<Lock>(l => { l.requiredLevel = required; l.modeButton = button; l.lockPanel = overlay; l.requiredLevelText = text; });
    }

    /// <summary>
    /// A lock opens when level &gt;= required: 5 against 5 opens, 5 against 6 stays shut with its
    /// overlay showing.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(1, 0, true)]
    public void A_lock_opens_from_its_required_level(int level, int required, bool open)
    {
        var l = MakeLock(required);
        l.Init(level);
        Assert.Equal(open, l.modeButton!.interactable);
        Assert.Equal(!open, l.lockPanel!.ActiveSelf);
        Assert.EndsWith(": " + required, l.requiredLevelText!.text);
    }

    [Fact]
    public void A_translated_lock_caption_keeps_its_label_before_the_number()
    {
        new GameObject("Loc").AddComponent<LocalizationManager>(m => m.localizationData = new LocalizationData
        {
            locaDatas = { new LocaData("Stage", "Stage", "Aşama", "Этап", "ステージ", "Étape", "Fase", "Fase", "스테이지", "Etappe", "مرحلة", "Fase") },
        });
        var l = MakeLock(2);
        LocalizationText.Attach(l.requiredLevelText!, "Stage", Torqueline.Game.Profile.Enums.LocalizationType.Dynamic);
        l.Init(1);
        Assert.Equal("Stage: 2", l.requiredLevelText!.text);
    }

    static List<Lock> Buttons(int count) => Enumerable.Range(1, count).Select(MakeLock).ToList();

    [Fact]
    public void A_fresh_profile_opens_the_first_level_of_each_stage_and_progress_opens_more()
    {
        var drift2 = Buttons(5);
        var stunt4 = Buttons(5);
        // Stages count from 0 while Buttons counts from 1, so a fresh profile's stage 0 opens just
        // the lock that needs 0.
        var stages = new[] { 0, 1, 2 }.Select(MakeLock).ToList();
        var player = Buttons(3);
        Host.Step();
        var control = new GameObject("Levels").AddComponent<LevelControl>(c =>
        {
            c.driftModeLocksStage2 = drift2;
            c.stunModeLocksStage4 = stunt4;
            c.driftStageLocks = stages;
            c.locks = player;
        });
        Host.Step();
        bool[] Open(List<Lock> ls) => ls.Select(l => !l.IsLocked).ToArray();
        Assert.Equal(new[] { true, false, false, false, false }, Open(drift2));
        Assert.Equal(new[] { true, false, false, false, false }, Open(stunt4));
        Assert.Equal(new[] { true, false, false }, Open(stages));
        Assert.Equal(new[] { true, false, false }, Open(player));

        // The stored index counts from 0, so 2 opens the locks needing 1, 2 and 3, and stage 1
        // opens those needing 0 and 1. Both must be written before Experience, or the refresh
        // would still see the old values.
        Data.DriftCurrentLevelIndex2 = 2;
        Data.DriftStage = 1;
        Data.Experience = 1200; // the change event refreshes the menu
        Assert.Equal(2, control.currentLevel);
        Assert.Equal(new[] { true, true, true, false, false }, Open(drift2));
        Assert.Equal(new[] { true, true, false }, Open(stages));
        Assert.Equal(new[] { true, true, false }, Open(player));
        Assert.Equal(new[] { true, false, false, false, false }, Open(stunt4));
    }
}
