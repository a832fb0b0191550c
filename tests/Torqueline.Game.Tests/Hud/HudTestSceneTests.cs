/*
 * Plays HudTestScene as scene 0 and checks the state its scripted car leaves in the HUD. Run
 * chooses the scenario by name, loads the scene, lets it play for the given seconds and returns
 * its DrivingHud. The tests then read the scorers, panels and map from that one object.
 */
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Content.Scenes.Map;
using Torqueline.Content.Scenes.Tools;

namespace Torqueline.Game.Tests.Hud;

/// <summary>The HUD test scene run headless: the scripted car reaches the scorers and the panels through the real wiring.</summary>
public class HudTestSceneTests : GameTest
{
    public HudTestSceneTests() : base(new[] { HudTestScene.Definition(0) }) { }

    public override void Dispose()
    {
        // Shot is static, so a scenario left in it would carry over into later uses of the scene.
        HudTestScene.Shot = null;
        base.Dispose();
    }

    DrivingHud Run(string shot, float seconds)
    {
        // The scenario is set before loading, so it is already in place when the scene starts.
        HudTestScene.Shot = shot;
        World.Scenes.LoadScene(0);
        Host.RunFor(seconds);
        return World.FindObjectOfType<DrivingHud>()!;
    }

    [Fact]
    public void Drifting_builds_a_combo_and_the_map_follows_the_car()
    {
        var hud = Run("drift", 7f);
        var d = hud.drift!;
        Assert.True(d.fakeDriftAmount >= 2, $"step {d.fakeDriftAmount}");
        Assert.True(d.driftScore!.GameObject.ActiveSelf);
        // The label shows the whole part only: 12.9 points read "12". The invariant culture keeps
        // the expected text the same on any machine.
        Assert.Equal(((int)d.baseDriftPoint).ToString(System.Globalization.CultureInfo.InvariantCulture), d.driftScore.text);
        Assert.True(hud.map!.start);
        Assert.Equal(5, hud.map.mapsObj.Count);
        Assert.NotNull(hud.map.mineUI);
        Assert.False(hud.ui!.loadingPanel!.opened);
        Assert.True(hud.levelBar!.levelUpAnim!.GetBool("LevelUpBar"));
        Assert.Equal("8K", hud.tacho!.eightRpm!.ActiveSelf ? "8K" : "other");
    }

    [Fact]
    public void A_jump_runs_the_flight_counter_and_banks_it_on_landing()
    {
        var hud = Run("air", 4f);
        var f = hud.flight!;
        Assert.True(f.isFlied);
        Assert.True(f.flightScore > 50f);
        Assert.True(f.anim!.GetBool("Start"));
        Assert.True(hud.speed!.anim!.GetBool("highSpeedBreak"));
        // The moment of landing is not fixed, so the test waits up to 600 steps for it. Landing
        // moves the running score into flightPoint and sets flightScore back to zero.
        Assert.True(Host.RunUntil(() => !f.isFlied, 600));
        Assert.True(f.flightPoint > 50f);
        Assert.Equal(0f, f.flightScore);
    }

    [Fact]
    public void The_runway_earns_top_speed_points_and_the_menu_hides_the_map()
    {
        var hud = Run("menu", 3f);
        Assert.True(hud.speed!.isTopSpeed);
        Assert.True(hud.speed.highSpeedScoreTemp > 0f);
        Assert.True(hud.ui!.menu!.opened);
        Assert.False(hud.ui.GUI!.opened);
        Assert.False(hud.ui.miniMap!.ActiveSelf);
        hud.ui.MenuClose();
        // The panels need time to change over after MenuClose, so their state is read a second
        // later.
        Host.RunFor(1f);
        Assert.True(hud.ui.miniMap.ActiveSelf);
        Assert.True(hud.ui.GUI.opened);
    }

    [Fact]
    public void The_full_map_opens_with_a_target_and_its_indicator()
    {
        var hud = Run("map", 2f);
        var map = hud.map!;
        Assert.False(map.mapIsMini);
        Assert.True(map.mapParent!.GameObject.ActiveSelf);
        Assert.NotNull(map.target);
        Assert.True(map.D3Cursor!.GameObject.ActiveSelf);
        // Only the unit is checked, since the distance depends on where the car has got to.
        Assert.EndsWith("M", map.D3CursorText!.text);
    }
}
