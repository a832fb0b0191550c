/*
 * Checks how CameraManager chooses, switches and stores the active view. Rig builds a manager with
 * one child object per view, and Active lists the views that are switched on. Control runs from
 * the stored "CameraState" preference to the manager and InputApi on the first host step, and
 * afterwards from InputApi.CameraStates back to the manager and the preference. Each test must
 * therefore write the preference before stepping the host.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cameras;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Cameras;

public sealed class CameraManagerTests : GameTest
{
    readonly List<bool> fpsEvents = new();

    /// <summary>
    /// Subscribing in the constructor, before a rig exists, catches the event raised while the
    /// first view is loaded.
    /// </summary>
    public CameraManagerTests() => CameraManager.FpsCamActivated += fpsEvents.Add;

    /// <summary>
    /// Each child is named after its enum value, which lets the tests compare Active with the
    /// state's text. The views are assigned before the caller's first Host.Step.
    /// </summary>
    static CameraManager Rig()
    {
        var root = new GameObject("Cameras");
        var m = root.AddComponent<CameraManager>();
        GameObject View(string name) => root.CreateChild(name);
        m.hood = View("Hood"); m.front = View("Front"); m.wheel = View("Wheel"); m.drift = View("Drift");
        m.racing = View("Racing"); m.fps = View("Fps"); m.freeCam = View("FreeCam");
        return m;
    }

    /// <summary>
    /// Returns all active views, so a result with one name also proves that the other six are off.
    /// </summary>
    static string[] Active(CameraManager m) =>
        new[] { m.hood, m.front, m.wheel, m.drift, m.racing, m.fps, m.freeCam }.Where(g => g!.ActiveSelf).Select(g => g!.Name).ToArray();

    /// <summary>
    /// Only an exact name is accepted: the number "3" and the lower-case "hood" fall back to
    /// Racing, as a missing preference does.
    /// </summary>
    [Theory]
    [InlineData(null, Enums.CameraState.Racing)]
    [InlineData("Hood", Enums.CameraState.Hood)]
    [InlineData("Fps", Enums.CameraState.Fps)]
    [InlineData("FreeCam", Enums.CameraState.FreeCam)]
    [InlineData("3", Enums.CameraState.Racing)]
    [InlineData("hood", Enums.CameraState.Racing)]
    public void The_rig_starts_on_the_stored_view_or_the_racing_camera(string? stored, Enums.CameraState expected)
    {
        if (stored is not null) Preferences.SetString("CameraState", stored);
        var input = new GameObject("Input").AddComponent<InputApi>();
        var m = Rig();
        Host.Step();
        Assert.Equal(expected, m.cameraState);
        Assert.Equal(expected, input.CameraStates);
        Assert.Equal(new[] { expected.ToString() }, Active(m));
        // The fallback is written back too, so a bad stored value is replaced by "Racing".
        Assert.Equal(expected.ToString(), Preferences.GetString("CameraState"));
        Assert.Equal(new[] { expected == Enums.CameraState.Fps }, fpsEvents);
    }

    [Fact]
    public void The_camera_button_switches_views_and_announces_the_first_person_one()
    {
        var input = new GameObject("Input").AddComponent<InputApi>();
        var m = Rig();
        Host.Step();
        input.CameraStates = Enums.CameraState.Fps;
        Host.Step();
        Assert.Equal(new[] { "Fps" }, Active(m));
        input.CameraStates = Enums.CameraState.Wheel;
        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "Wheel" }, Active(m));
        // One event per change: false for the Racing view at start, true for Fps, false for Wheel.
        // The extra step without a change adds none.
        Assert.Equal(new[] { false, true, false }, fpsEvents);
        Assert.Equal("Wheel", Preferences.GetString("CameraState"));
    }

    [Fact]
    public void Leaving_a_map_with_the_hood_view_starts_the_next_one_on_the_drift_camera()
    {
        Preferences.SetString("CameraState", "Hood");
        var input = new GameObject("Input").AddComponent<InputApi>();
        var m = Rig();
        Host.Step();
        // Switching the cameras off replaces Hood by Drift at once, in the input, the preference
        // and the active object, without waiting for a step.
        m.SetAllCamera(false);
        Assert.Equal(Enums.CameraState.Drift, input.CameraStates);
        Assert.Equal("Drift", Preferences.GetString("CameraState"));
        Assert.Equal(new[] { "Drift" }, Active(m));
        m.SetAllCamera(true);
        Host.Step();
        Assert.Equal(new[] { "Drift" }, Active(m));

        // The old manager has to be gone before the next rig starts, and its removal must leave
        // the stored view alone.
        EngineObject.Destroy(m.GameObject);
        Host.Step();
        Assert.Equal("Drift", Preferences.GetString("CameraState"));
        var next = Rig();
        Host.Step();
        Assert.Equal(new[] { "Drift" }, Active(next));
        Assert.Same(next, CameraManager.Instance);
    }

    /// <summary>
    /// No InputApi exists here, so nothing can request a view, and three steps raise only the event
    /// from loading.
    /// </summary>
    [Fact]
    public void Without_an_input_state_the_view_stays_as_loaded()
    {
        Preferences.SetString("CameraState", "Front");
        var m = Rig();
        Host.Steps(3);
        Assert.Equal(new[] { "Front" }, Active(m));
        Assert.Single(fpsEvents);
    }
}
