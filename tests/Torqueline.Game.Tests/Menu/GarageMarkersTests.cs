/*
 * Runs the real garage scene headless and checks its part markers: their locks by player level,
 * what a click opens, where the camera goes, and that shown markers do not overlap. OpenGarage is
 * the common path: it stores the level, loads the scene, waits for the menu, enters the garage and
 * returns the current car's markers. The tests then click buttons or change the window size and
 * run frames before they look at the result. The host is created for each test case and disposed
 * after it, with preferences kept in memory.
 */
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

    /// <summary>
    /// The level is stored before the scene loads, so the menu and car are built with it. The extra
    /// 1.5 s lets the garage settle before the markers are read.
    /// </summary>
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
        // The third value is the level that opens the part. A part is open at that level itself:
        // callipers are locked at 1 and free at 2.
        foreach (var (part, locked, unlock) in new[] { (P.CaliperColor, calipersLocked, 2), (P.NeonColor, neonLocked, 5) })
        {
            var m = markers.Single(x => x.customizePart == part);
            Assert.Equal(locked, m.Locked);
            Assert.Equal(!locked, m.button!.interactable);
            if (locked)
            {
                Assert.Same(m.Lock_, m.image!.sprite);
                // The text is a localisation key with its spelling kept as it is; correcting it
                // only here would look up a different key.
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
        // The locked marker is clicked first, while the panel is still closed; after the other
        // click an open panel would prove nothing.
        locked.button!.Click();
        Assert.False(screen.carCustomize!.active);

        var lights = markers.Single(m => m.customizePart == P.FrontLightColor);
        lights.button!.Click();
        Assert.True(screen.carCustomize!.active);
        Assert.Equal(P.FrontLightColor, screen.carCustomize.customizePart);
        Assert.True(screen.setSingleColor!.GameObject.ActiveSelf);
        // Taken after the click but before any frame runs, so it is where the flight begins.
        var start = cam.cameraTrans!.Position;
        host.RunFor(2f, Frame);
        var eye = lights.cameraPos!.Position;
        // The limit is relative: the camera must have covered 95% of the way, so from 4 m off it
        // must end within 0.2 m.
        Assert.True(System.Numerics.Vector3.Distance(cam.cameraTrans.Position, eye) < 0.05f * System.Numerics.Vector3.Distance(start, eye), "the camera did not reach the part's viewpoint");

        // Back: the camera returns to its orbit and the markers come back.
        screen.BackButton();
        host.RunFor(2f, Frame);
        Assert.True(screen.indicatorLayer!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, -cam.zoom), cam.cameraTrans.LocalPosition, new Vec3Comparer(0.05f));
    }

    public static TheoryData<int, int> Screens => new() { { 1024, 768 }, { 1280, 720 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_shown_markers_cover_each_other_and_the_banner_and_avatar_markers_both_show(int width, int height)
    {
        var markers = OpenGarage(5);
        var screen = new System.Numerics.Vector2(width, height);
        // The UI and the camera must agree on the window size, because markers are placed from the
        // camera's view of the parts.
        Engine.UI.UiEventSystem.Current.ScreenSize = screen;
        Engine.Rendering.Camera.Main!.PixelSize = screen;
        var faults = new List<string>();
        // Turned round the car in steps, so the parts pass through the places where they crowd.
        foreach (float turn in new[] { 0f, 40f, 80f, 140f, 220f, 300f })
        {
            MainMenuManager.Instance!.CurrentCar!.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, turn * MathF.PI / 180f);
            // Laid out at this size before the markers follow their parts (a headless run draws nothing, so lays nothing out) and again after.
            LayOut(screen);
            host.RunFor(0.1f, Frame);
            LayOut(screen);
            // Markers that are inactive or faded out cannot cover anything, so only the visible
            // ones are compared.
            var shown = markers.Where(m => m.GameObject.ActiveInHierarchy && Shown(m)).Select(m => (m.customizePart, rect: Rect(m))).ToList();
            if (turn == 0f)
            {
                Assert.Contains(shown, m => m.customizePart == P.BannerImage);
                Assert.Contains(shown, m => m.customizePart == P.AvatarImage);
            }
            // Starting at i + 1 compares each pair once and no marker with itself.
            for (int i = 0; i < shown.Count; i++)
                for (int j = i + 1; j < shown.Count; j++)
                {
                    var (a, b) = (shown[i].rect, shown[j].rect);
                    // They overlap only if they do so on both axes by more than half a pixel.
                    // Spans 0 to 100 and 99.7 to 200 pass, since 99.7 is not below 99.5.
                    if (a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f)
                        faults.Add($"{width}x{height}, car turned {turn}°: {shown[i].customizePart} {a} covers {shown[j].customizePart} {b}");
                }
        }
        // Faults are gathered over all the turns, so one failure lists each overlapping pair with
        // its angle.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static void LayOut(System.Numerics.Vector2 screen)
    {
        foreach (var c in World.Current.FindObjectsOfType<Engine.UI.Canvas>()) c.Layout(screen);
    }

    /// <summary>
    /// A faded group hides everything below it, so the walk goes up through the parents. Disabled
    /// groups are ignored, and each alpha is judged alone, not multiplied with the others.
    /// </summary>
    static bool Shown(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Engine.UI.CanvasGroup>() is { Enabled: true } g && g.alpha <= 0.01f) return false;
        return true;
    }

    // The marker's button in window pixels.
    static Engine.UI.UiRect Rect(CarCustomizeIndicator m)
    {
        // The button's own rectangle is brought into canvas units and then scaled to pixels, so
        // the half pixel tolerance means the same at each window size.
        var rt = m.button!.RectTransform;
        var canvas = m.GetComponentInParent<Engine.UI.Canvas>()!;
        return Engine.UI.Canvas.Bounds(rt.Rect, rt.ToCanvas).Scaled(canvas.ScaleFactor);
    }

    sealed class Vec3Comparer(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code. A hash of the
        /// coordinates would break that, so it is constant.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
