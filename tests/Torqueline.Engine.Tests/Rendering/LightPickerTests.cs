/*
 * Covers the two stages of choosing lights, and the lists of active components that drawing works
 * from. LightPicker.ForPass reduces Light.Active to a sorted, capped list of local lights for one
 * view and returns the directional light separately. ForDraw then writes indices into that list
 * for the lights touching one mesh, so the list must stay unchanged while the indices are in use.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Camera = Torqueline.Engine.Rendering.Camera;

namespace Torqueline.Engine.Tests.Rendering;

public class LightPickerTests : EngineTest
{
    static Light Lamp(Vector3 at, float range, LightType type = LightType.Point)
    {
        var l = new GameObject("lamp").AddComponent<Light>();
        l.type = type;
        l.range = range;
        l.Transform.Position = at;
        return l;
    }

    /// <summary>
    /// The camera keeps its default pose, looking along +Z from the origin. The far plane at 1000
    /// keeps the lamp at z = 900 inside the frustum, so only the level's draw distance can reject
    /// it.
    /// </summary>
    static Plane[] LookingAlongZ()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.farClipPlane = 1000f;
        return Camera.FrustumPlanes(cam.ViewMatrix * cam.ProjectionMatrix);
    }

    [Fact]
    public void A_pass_keeps_lights_in_view_nearest_first_and_hands_back_the_sun()
    {
        var frustum = LookingAlongZ();
        var sun = Lamp(Vector3.Zero, 1, LightType.Directional);
        var far = Lamp(new Vector3(0, 0, 80), 5);
        var near = Lamp(new Vector3(0, 0, 10), 5);
        var behind = Lamp(new Vector3(0, 0, -40), 5);        // its reach never enters the view
        // Its reach ends at z = -3 + 8 = 5, in front of the camera, whereas the lamp at -40 with
        // range 5 stops at -35.
        var reachingIn = Lamp(new Vector3(0, 0, -3), 8);      // behind the camera, but lights what is in front
        var off = Lamp(new Vector3(0, 0, 5), 5);
        off.Enabled = false;
        var beyondDrawDistance = Lamp(new Vector3(0, 0, 900), 5);
        QualitySettings.Current.SetQualityLevel(QualitySettings.Medium);

        var list = new List<Light>();
        var found = LightPicker.ForPass(Light.Active, frustum, QualitySettings.Current, Vector3.Zero, 1000f, 48, list);

        Assert.Same(sun, found);
        Assert.Equal(new[] { reachingIn, near, far }, list);
        Assert.DoesNotContain(behind, list);
        Assert.DoesNotContain(beyondDrawDistance, list);

        // The same list is passed again and must come back holding just two lights, so ForPass
        // replaces old contents instead of adding to them.
        LightPicker.ForPass(Light.Active, frustum, QualitySettings.Current, Vector3.Zero, 1000f, 2, list);
        Assert.Equal(new[] { reachingIn, near }, list);                 // the furthest are dropped past the cap
    }

    /// <summary>
    /// A light counts when the distance between centres is within its range plus the sphere's
    /// radius. At z = 30 the nearest lamps are 10 away and 6 + 1 = 7 falls short; with radius 25 at
    /// z = 20 the outer lamps are 20 away, within 31.
    /// </summary>
    [Theory]
    // sphere centre z, radius, lights that reach it (indices into the pass list)
    [InlineData(0f, 1f, new[] { 0 })]                  // only the lamp over it
    [InlineData(30f, 1f, new int[0])]                  // between lamps: none
    [InlineData(20f, 25f, new[] { 0, 1, 2 })]          // a big mesh touches all three
    [InlineData(41f, 1f, new[] { 2 })]                 // inside the last lamp's reach
    public void A_draw_takes_only_the_lights_whose_reach_touches_it(float z, float radius, int[] expected)
    {
        var pass = new List<Light> { Lamp(new Vector3(0, 0, 0), 6), Lamp(new Vector3(0, 0, 20), 6), Lamp(new Vector3(0, 0, 40), 6) };
        var chosen = new int[8];
        int n = LightPicker.ForDraw(pass, new Vector3(0, 0, z), radius, chosen);
        // Only the first n entries are meaningful, as the array is larger than the result.
        Assert.Equal(expected, chosen.Take(n));
    }

    [Fact]
    public void A_draw_takes_no_more_lights_than_the_shader_has_slots()
    {
        // More lamps reach the sphere than there are slots, so the earliest in the pass list win;
        // with that list sorted nearest first, the furthest are lost.
        var pass = Enumerable.Range(0, 12).Select(i => Lamp(new Vector3(i, 0, 0), 10)).ToList();
        var chosen = new int[Light.MaxLocalLights];
        Assert.Equal(Light.MaxLocalLights, LightPicker.ForDraw(pass, Vector3.Zero, 1f, chosen));
        Assert.Equal(Enumerable.Range(0, Light.MaxLocalLights), chosen);
        // Slot counts are rounded up to sizes the shader offers, so 3 lights take 4 slots, while
        // none take 0.
        Assert.Equal(8, LitProgram.SlotsFor(8));
        Assert.Equal(4, LitProgram.SlotsFor(3));
        Assert.Equal(0, LitProgram.SlotsFor(0));
    }

    [Fact]
    public void Only_enabled_renderers_and_emitters_on_active_objects_are_listed_for_drawing()
    {
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var parent = new GameObject("parent");
        var b = parent.CreateChild("b").AddComponent<MeshRenderer>();
        var smoke = parent.CreateChild("smoke").AddComponent<ParticleEmitter>();
        Assert.Equal(new[] { a, b }, MeshRenderer.Active);
        Assert.Equal(new[] { smoke }, ParticleEmitter.Active);

        a.Enabled = false;
        // Deactivating the parent must also unlist components on its children, though their own
        // Enabled flags are untouched.
        parent.SetActive(false);
        Assert.Empty(MeshRenderer.Active);
        Assert.Empty(ParticleEmitter.Active);

        a.Enabled = true;
        parent.SetActive(true);
        a.Enabled = true;                                   // enabling twice does not list it twice
        Assert.Equal(2, MeshRenderer.Active.Count);
        Assert.Equal(new[] { smoke }, ParticleEmitter.Active);

        EngineObject.Destroy(b.GameObject);
        // Removal is checked after one step, so Destroy need not take effect at once.
        Host.Step();
        Assert.Equal(new[] { a }, MeshRenderer.Active);
    }
}
