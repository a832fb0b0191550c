using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Customization;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Cameras;
using P = Torqueline.Game.Profile.Enums.CustomizePart;

namespace Torqueline.Game.Tests.Menu;

/// <summary>The real garage: its car carries part points, the screen puts a marker over each, and markers lead to the parts.</summary>
[Collection(GameCollection.Name)]
public sealed class GarageMarkersTests : IDisposable
{
    const float Frame = 0.02f;
    readonly HeadlessHost host;

    public GarageMarkersTests()
    {
        host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
    }

    public void Dispose() => host.Dispose();

    List<CarCustomizeIndicator> OpenGarage(int level)
    {
        Data.Level = level;
        host.World.Scenes.LoadScene(1);
        Assert.True(host.RunUntil(() => MenuUIManager.Instance?.settingsPanel is not null, 1500, Frame), "the menu was not built");
        MenuUIManager.Instance!.GarageButton();
        host.RunFor(1.5f, Frame);
        return MainMenuManager.Instance!.CurrentCar!.GetComponent<PartPointsManager>()!.partItemlist;
    }

    [Theory]
    // player level → whether the callipers (level 2) and neon (level 5) are locked
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(5, false, false)]
    public void Every_part_has_a_marker_and_parts_above_the_level_show_their_lock(int level, bool calipersLocked, bool neonLocked)
    {
        var markers = OpenGarage(level);
        Assert.Equal(16, markers.Count);
        Assert.Contains(markers, m => m.customizePart == P.CarPaint && !m.Locked);
        foreach (var (part, locked, unlock) in new[] { (P.CaliperColor, calipersLocked, 2), (P.NeonColor, neonLocked, 5) })
        {
            var m = markers.Single(x => x.customizePart == part);
            Assert.Equal(locked, m.Locked);
            Assert.Equal(!locked, m.button!.interactable);
            if (locked)
            {
                Assert.Same(m.Lock_, m.image!.sprite);
                Assert.Equal(Localize.Text("Unloked Level " + unlock), m.text!.text);
            }
        }
    }

    [Fact]
    public void A_marker_opens_its_part_and_flies_the_camera_and_a_locked_one_opens_nothing()
    {
        var markers = OpenGarage(1);
        var screen = CarCustomizeUIManager.Instance!;
        var cam = CameraMenuManager.Instance!.FreeCam!;
        var locked = markers.Single(m => m.customizePart == P.CaliperColor);
        locked.button!.Click();
        Assert.False(screen.carCustomize!.active);

        var lights = markers.Single(m => m.customizePart == P.FrontLightColor);
        lights.button!.Click();
        Assert.True(screen.carCustomize!.active);
        Assert.Equal(P.FrontLightColor, screen.carCustomize.customizePart);
        Assert.True(screen.setSingleColor!.GameObject.ActiveSelf);
        var start = cam.cameraTrans!.Position;
        host.RunFor(2f, Frame);
        var eye = lights.cameraPos!.Position;
        Assert.True(System.Numerics.Vector3.Distance(cam.cameraTrans.Position, eye) < 0.05f * System.Numerics.Vector3.Distance(start, eye), "the camera did not reach the part's viewpoint");

        // Back: the camera returns to its orbit and the markers come back.
        screen.BackButton();
        host.RunFor(2f, Frame);
        Assert.True(screen.indicatorLayer!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, -cam.zoom), cam.cameraTrans.LocalPosition, new Vec3Comparer(0.05f));
    }

    sealed class Vec3Comparer(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
