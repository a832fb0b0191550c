/*
 * Checks decal painting on the rig car's body, from choosing a picture to storing the painted
 * layer with the car. The nested Painting fixture wires a camera, two rays, a helper, a painter
 * and a manager around a CarRig. A test selects a picture, presses to stamp it, and reads the
 * result from the body's "_Decal" texture at a pixel that DecalAtlas computes. Selection has to
 * succeed before a press stamps anything, and only SaveData on the car writes the layer to the
 * profile. Tests of blending, turning, layout and picture cutting call those functions directly,
 * with no car.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Customization;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;
using Torqueline.Game.Customization.Decals;

namespace Torqueline.Game.Tests.Customization;

/// <summary>Painting decals on the rig car's body (a unit box around its origin) and keeping them.</summary>
public sealed class DecalTests : ProfileTest
{
    /// <summary>
    /// Channels of exactly 0 and 1 become the bytes 0 and 255, so the colour reads back from a
    /// texture without rounding error.
    /// </summary>
    static readonly ColorF Red = new(1f, 0f, 0f);

    /// <summary>The painter set up as the garage builds it, aimed from the car's right at its side.</summary>
    sealed class Painting
    {
        public readonly CarRig rig;
        public readonly DecalManager manager;
        public readonly DecalHelper helper;
        public readonly DecalPainter painter;
        public readonly DecalRay ray, mirror;
        public readonly GameObject camera;
        public readonly GameObject mainCamera;
        public readonly Transform aim;

        public Painting(string carName = "RigCar")
        {
            rig = new CarRig(false, carName);
            // The car is initialized before the manager binds to it further down.
            rig.car.Init(Enums.CarStatus.Garage);
            var root = new GameObject("DecalPainting");
            var pivot = root.CreateChild("Pivot");
            // Camera and aim share y 0.1 and z 0.2 and differ only in x (4 and 0), so the ray runs
            // straight along the X axis and meets the unit box's right face at (0.5, 0.1, 0.2).
            camera = pivot.CreateChild("DecalCamera", new Vector3(4f, 0.1f, 0.2f));
            camera.SetActive(false);
            mainCamera = new GameObject("Main Camera");
            aim = root.CreateChild("Aim", new Vector3(0f, 0.1f, 0.2f)).Transform;
            painter = root.AddComponent<DecalPainter>(p => p.scale = new Vector3(1f));
            var c = camera.Transform;
            ray = root.CreateChild("Ray").AddComponent<DecalRay>(r => { r.painter = painter; r.from = c; r.to = aim; });
            ray.Enabled = false;
            var m = root.CreateChild("Mirror");
            // Both rays use the same painter, camera and aim; only the mirrored flag sets them
            // apart. The helper takes the first ray as a component and the mirror as an object, so
            // one starts off through Enabled and the other through SetActive.
            mirror = m.AddComponent<DecalRay>(r => { r.painter = painter; r.from = c; r.to = aim; r.mirrored = true; });
            m.SetActive(false);
            helper = root.AddComponent<DecalHelper>(h => { h.decal = ray; h.decalMirror = m; h.paintM = painter; h.decalCam = c; h.decalT = aim; });
            manager = root.AddComponent<DecalManager>(d => { d.MainCamera = mainCamera; d.DecalCamera = camera; d.decalHelper = helper; d.camTrans = pivot.Transform; d.mirrorTrans = root.CreateChild("MirrorPivot").Transform; });
            manager.Bind(rig.car);
            // Turns painting on, which swaps the active camera and enables the ray that was
            // switched off above.
            manager.DecalActive = true;
            // Bind puts the aim in the body's middle; aim at the right side, a little up and forward.
            aim.Position = new Vector3(0f, 0.1f, 0.2f);
        }

        /// <summary>
        /// Read from the material on each call, so it follows the current state: null before the
        /// first stamp and again after a clear.
        /// </summary>
        public Texture? Layer => rig.car.body!.material!.GetTexture("_Decal");

        /// <summary>
        /// Maps a point in body space on the given side to a whole pixel by cutting off the
        /// fraction. The body must already have a layout, or the lookup gives null.
        /// </summary>
        public (int x, int y) PixelAt(int side, Vector3 local)
        {
            var p = DecalAtlas.Of(rig.car.body)!.ToPixel(side, local);
            return ((int)p.X, (int)p.Y);
        }
    }

    /// <summary>
    /// With one colour everywhere, the expected pixel does not depend on which point of the picture
    /// the stamp samples.
    /// </summary>
    static Texture Solid(ColorF c, int size = 8)
    {
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>The first decal card of the catalogue, with its id as the inventory keys it.</summary>
    static InventoryItem DecalCard(int nth = 0)
    {
        var items = Torqueline.Engine.Content.Resources.Load<GameData>(GameData.ResourcePath)!.inventoryItems;
        // Positions are paired with the items before filtering, so the id is the index in the
        // whole catalogue and not among the decal cards. If decal cards stood at 4 and 9, nth 1
        // would give 9. First throws when the catalogue has too few of them.
        int i = items.Select((it, k) => (it, k)).Where(p => p.it.itemType == Enums.InventoryItemType.DecalCard).Skip(nth).First().k;
        // The id is set on a copy, which leaves the catalogue's own entry as it was.
        var card = items[i].Copy();
        card.id = i;
        return card;
    }

    /// <summary>
    /// Puts the card in the inventory before selecting it, because SelectDecal refuses a card the
    /// player does not hold. The assertion makes a failed setup show here and not as a missing
    /// stamp later.
    /// </summary>
    Painting Owned(string carName = "RigCar")
    {
        var card = DecalCard();
        Data.InventoryAddItem(card, 1);
        var p = new Painting(carName);
        Assert.True(p.manager.SelectDecal(card, Solid(Red)));
        return p;
    }

    [Fact]
    public void A_stamp_lands_where_the_ray_meets_the_body_and_buying_stores_it_for_the_car()
    {
        var p = Owned();
        p.manager.DecalPress();
        Assert.Equal(1, p.ray.Stamps);
        // This is where the fixture's ray enters the box, and the layout turns it into a pixel, so
        // the test holds no fixed atlas coordinates.
        var (x, y) = p.PixelAt(DecalAtlas.Right, new Vector3(0.5f, 0.1f, 0.2f));
        Assert.Equal(Red, p.Layer!.GetPixel(x, y));
        // The other side is untouched.
        var (lx, ly) = p.PixelAt(DecalAtlas.Left, new Vector3(-0.5f, 0.1f, 0.2f));
        // Unpainted parts of the layer are fully transparent, so an alpha of 0 shows that nothing
        // landed here.
        Assert.Equal(0f, p.Layer.GetPixel(lx, ly).A);

        p.rig.car.SaveData();
        var stored = Data.GetCarData("RigCar", new CarData());
        Assert.False(string.IsNullOrEmpty(stored.decalTexture));
        var (w, h, rgba) = ImageCodec.DecodePng(Convert.FromBase64String(stored.decalTexture));
        Assert.Equal((DecalAtlas.Size, DecalAtlas.Size), (w, h));
        // Four bytes per pixel, row by row: with a width of 100, pixel (3, 2) would start at byte
        // (2 * 100 + 3) * 4 = 812. Reading the same x and y as on the live layer also proves that
        // saving neither flips nor shifts the picture.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba.AsSpan((y * w + x) * 4, 4).ToArray());
    }

    [Fact]
    public void A_stored_decal_shows_again_on_a_newly_built_car_of_that_name()
    {
        var p = Owned("Loaded");
        p.manager.DecalPress();
        var (x, y) = p.PixelAt(DecalAtlas.Right, new Vector3(0.5f, 0.1f, 0.2f));
        p.rig.car.SaveData();

        var again = new CarRig(false, "Loaded");
        // No painter or manager is attached to this second car, so the decal can only come from
        // what Init loads for the name.
        again.car.Init(Enums.CarStatus.Offline);
        var layer = again.car.body!.material!.GetTexture("_Decal");
        Assert.NotNull(layer);
        Assert.Equal(Red, layer!.GetPixel(x, y));
        // The new body got the same layout, so the pixel sits on the same spot of the car.
        var spot = DecalAtlas.Of(again.car.body)!.ToPixel(DecalAtlas.Right, new Vector3(0.5f, 0.1f, 0.2f));
        Assert.Equal((x, y), ((int)spot.X, (int)spot.Y));
    }

    [Theory]
    [InlineData("Decals/BasicStripes", true)]
    [InlineData("Decals/Flames1", false)] // a card's picture, and no card held
    public void A_fresh_profile_paints_the_basic_pictures_and_only_those(string path, bool paints)
    {
        var p = new Painting();
        // The inventory is checked to be empty first, so an accepted picture cannot owe its
        // success to a held card.
        Assert.Empty(Data.GetInventoryData().items);
        Assert.Equal(paints, p.manager.SelectBasic(path, Solid(Red)));
        // Pressed in both cases: after a refused selection the press must leave the stamp count at
        // 0.
        p.manager.DecalPress();
        Assert.Equal(paints ? 1 : 0, p.ray.Stamps);
    }

    [Fact]
    public void A_decal_card_that_is_not_owned_cannot_be_chosen_or_stamped()
    {
        var card = DecalCard(1);
        var p = new Painting();
        Assert.False(p.manager.SelectDecal(card, Solid(Red)));
        Assert.Null(p.manager.DecalCard);
        p.manager.DecalPress();
        Assert.Equal(0, p.ray.Stamps);
        // A refused press does not even create a layer, so the material still has no decal
        // texture.
        Assert.Null(p.Layer);

        // Owned, chosen, then given away: stamping stops again.
        Data.InventoryAddItem(card, 1);
        Assert.True(p.manager.SelectDecal(card, Solid(Red)));
        // The selection stays in place while the card goes, so the zero below shows that ownership
        // is checked at each press and not only when choosing.
        Data.InventoryRemoveItem(card, 1);
        p.manager.DecalPress();
        Assert.Equal(0, p.ray.Stamps);

        // Another kind of card is never a decal, even when owned.
        var banner = card.Copy();
        banner.itemType = Enums.InventoryItemType.Banner;
        Assert.False(DecalManager.Owns(banner));
    }

    [Fact]
    public void Clearing_removes_the_decal_and_buying_afterwards_stores_none()
    {
        var p = Owned("Cleared");
        p.manager.DecalPress();
        p.rig.car.SaveData();
        // Confirms that a picture was really stored, so the final check proves a save after
        // clearing replaces it.
        Assert.NotEqual("", Data.GetCarData("Cleared", new CarData()).decalTexture);

        p.manager.Clear();
        Assert.Null(p.Layer);
        // Clearing also drops the undo history; otherwise an undo could bring removed paint back.
        Assert.False(p.painter.Undo());
        p.rig.car.SaveData();
        Assert.Equal("", Data.GetCarData("Cleared", new CarData()).decalTexture);
    }

    [Fact]
    public void Painting_only_then_leaving_the_checkout_stores_nothing_and_takes_the_paint_off()
    {
        var p = Owned("Unbought");
        // SaveData is never called in this test, so the paint exists only on the live material and
        // is lost when the stored look is reloaded.
        p.manager.DecalPress();
        Assert.NotNull(p.Layer);
        p.rig.ui.MainBackButton(); // nothing priced changed: straight back, reloading the stored look
        Assert.Null(p.Layer);
        Assert.Equal("", Data.GetCarData("Unbought", new CarData()).decalTexture);
    }

    [Fact]
    public void Undo_takes_back_the_last_stamp_only()
    {
        var p = Owned();
        var (x, y) = p.PixelAt(DecalAtlas.Right, new Vector3(0.5f, 0.1f, 0.2f));
        p.manager.DecalPress();
        // Swaps the picture directly on the painter, without a new selection, so the second stamp
        // differs in colour but hits the same spot.
        p.painter.texture = Solid(new ColorF(0f, 0f, 1f));
        Host.RunFor(0.2f);
        p.manager.DecalPress();
        Assert.Equal(new ColorF(0f, 0f, 1f), p.Layer!.GetPixel(x, y));
        // Each press is one undo step. The pixel goes from blue to red, then to transparent, and
        // the third call returns false because nothing is left.
        Assert.True(p.manager.Undo());
        Assert.Equal(Red, p.Layer.GetPixel(x, y));
        Assert.True(p.manager.Undo());
        Assert.Equal(0f, p.Layer.GetPixel(x, y).A);
        Assert.False(p.manager.Undo());
    }

    [Fact]
    public void With_the_mirror_on_one_press_stamps_both_sides()
    {
        var p = Owned();
        p.manager.DecalMirrorActive = true;
        p.manager.DecalPress();
        // Each ray counts its own stamps, so (1, 1) means one hit apiece and not two by the same
        // ray.
        Assert.Equal((1, 1), (p.ray.Stamps, p.mirror.Stamps));
        var (rx, ry) = p.PixelAt(DecalAtlas.Right, new Vector3(0.5f, 0.1f, 0.2f));
        // The mirrored hit keeps y and z and only changes the sign of x.
        var (lx, ly) = p.PixelAt(DecalAtlas.Left, new Vector3(-0.5f, 0.1f, 0.2f));
        Assert.Equal(Red, p.Layer!.GetPixel(rx, ry));
        Assert.Equal(Red, p.Layer.GetPixel(lx, ly));
    }

    [Fact]
    public void Opening_and_closing_switch_the_cameras_and_closing_always_turns_the_mirror_off()
    {
        var p = Owned();
        var panel = new GameObject("PaintPanel");
        // The panel is off while the component is added, so the later SetActive(true) is what
        // opens painting.
        panel.SetActive(false);
        var ui = panel.AddComponent<CarPaintUI>(u => u.decalManager = p.manager);
        // The fixture leaves painting on. Turning it off here makes the checks after opening show
        // a real change.
        p.manager.DecalActive = false;
        panel.SetActive(true);
        Assert.True(p.camera.ActiveSelf);
        Assert.False(p.mainCamera.ActiveSelf);
        Assert.True(p.ray.Enabled);
        ui.DecalMirorButton();
        Assert.True(p.manager.DecalMirrorActive);
        // Closed while the mirror is still on, so the check below proves that closing itself
        // resets it.
        panel.SetActive(false);
        Assert.False(p.manager.DecalMirrorActive);
        Assert.False(p.camera.ActiveSelf);
        Assert.True(p.mainCamera.ActiveSelf);
        Assert.False(p.ray.Enabled);
    }

    [Theory]
    [InlineData(100f, 0f, 1.8f, 0.8f)]    // far right: stops on the right bound
    [InlineData(-100f, 0f, -1.8f, 0.8f)]
    [InlineData(0f, -100f, 0.5f, 0.8f + 0.3f)] // pointer down the screen moves the aim up to the top bound
    [InlineData(0f, 100f, 0.5f, -0.8f)]
    public void Moving_the_aim_beyond_the_bounds_leaves_it_on_the_bound(float dx, float dy, float expectX, float expectY)
    {
        var p = Owned();
        var h = p.helper;
        (h.xMin, h.xMax, h.yMin, h.yMax, h.zMin, h.zMax) = (-1.8f, 1.8f, -0.8f, 1.1f, -1f, 1f);
        // With no camera rotation, sideways pointer movement maps to world X and vertical movement
        // to world Y, as the expected values assume.
        p.camera.Transform.Rotation = Quaternion.Identity;
        // An axis the pointer does not move along keeps this start value, hence 0.5 and 0.8 among
        // the expected results. The top bound of 1.1 is 0.3 above the start.
        p.aim.Position = new Vector3(0.5f, 0.8f, 0f);
        h.Move(new Vector2(dx, dy), 1f);
        Assert.Equal(expectX, p.aim.Position.X, 4);
        Assert.Equal(expectY, p.aim.Position.Y, 4);
    }

    /// <summary>
    /// At half opacity alpha is 0.5 * 255 = 127.5, stored as 128, while red stays at 255: blending
    /// onto an empty layer must not darken the colour.
    /// </summary>
    [Theory]
    [InlineData(1f, 255, 255)]
    [InlineData(0.5f, 255, 128)]
    [InlineData(0f, 0, 0)]
    public void A_stamp_blends_by_its_opacity_and_takes_the_tint(float opacity, int red, int alpha)
    {
        var layer = new Texture(16, 16);
        // A stamp of size 8 centred on (8, 8) covers about 4 to 12 on both axes, so (8, 8) is
        // inside and (1, 1) outside. The picture is white, so any red comes from the tint.
        DecalPainter.Stamp(layer, Solid(ColorF.White), new Vector2(8, 8), 8, 0f, opacity, new ColorF(1f, 0f, 0f), 0, 0, 16, 16);
        int i = (8 * 16 + 8) * 4;
        Assert.Equal(alpha, layer.Pixels[i + 3]);
        // The colour of a fully transparent pixel has no visible effect, so it is compared only
        // when something was painted.
        if (alpha > 0) Assert.Equal((red, 0), (layer.Pixels[i], layer.Pixels[i + 1]));
        // Outside the 8-pixel square nothing is painted.
        Assert.Equal(0, layer.Pixels[(1 * 16 + 1) * 4 + 3]);
    }

    [Fact]
    public void A_turned_stamp_turns_the_picture()
    {
        // A picture whose top half is red and bottom half blue; turned a half turn, red is at the bottom.
        var pic = new Texture(8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) pic.SetPixel(x, y, y < 4 ? Red : new ColorF(0f, 0f, 1f));
        var layer = new Texture(32, 32);
        // The 8-pixel picture is drawn 16 pixels wide around (16, 16), covering about 8 to 24. Row
        // 10 is in the upper half and row 21 in the lower, both clear of the colour border at 16.
        DecalPainter.Stamp(layer, pic, new Vector2(16, 16), 16, 180f, 1f, ColorF.White, 0, 0, 32, 32);
        Assert.Equal(new ColorF(0f, 0f, 1f), layer.GetPixel(16, 10));
        Assert.Equal(Red, layer.GetPixel(16, 21));
    }

    [Fact]
    public void The_layout_gives_each_side_its_own_rectangle_and_every_triangle_stays_inside_its_side()
    {
        // Rounded edges have normals that point between two sides, so the layout must settle on
        // one side for such triangles too.
        var mesh = MeshFactory.RoundedBox(new Vector3(1.9f, 1.2f, 4.5f), 0.1f, 3);
        var atlas = DecalAtlas.Prepare(mesh);
        // Preparing the same mesh again returns the existing layout, so pixels already painted
        // keep their place.
        Assert.Same(atlas, DecalAtlas.Prepare(mesh));
        var rects = Enumerable.Range(0, 5).Select(atlas.Rect).ToArray();
        foreach (var (x, y, w, h) in rects) Assert.True(x >= 0 && y >= 0 && x + w <= DecalAtlas.Size && y + h <= DecalAtlas.Size && w > 0 && h > 0);
        for (int a = 0; a < rects.Length; a++)
        for (int b = a + 1; b < rects.Length; b++)
        {
            var (ax, ay, aw, ah) = rects[a];
            var (bx, by, bw, bh) = rects[b];
            // All four comparisons must hold for an overlap, and they are strict, so rectangles
            // may share an edge: one spanning 0 to 10 and one starting at 10 pass.
            Assert.False(ax < bx + bw && bx < ax + aw && ay < by + bh && by < ay + ah, $"sides {a} and {b} overlap");
        }
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            // The summed corner normals choose one side for the whole triangle, so its three
            // corners are checked against the same rectangle. Triangles facing down are left out.
            int side = DecalAtlas.SideOf(mesh.Normals[i0] + mesh.Normals[i1] + mesh.Normals[i2]);
            if (side == DecalAtlas.Bottom) continue;
            var (x, y, w, h) = atlas.Rect(side);
            foreach (var uv in new[] { mesh.UVs[i0], mesh.UVs[i1], mesh.UVs[i2] })
            {
                var px = uv * DecalAtlas.Size;
                // One pixel of slack on each edge allows for rounding in the UVs.
                Assert.InRange(px.X, x - 1f, x + w + 1f);
                Assert.InRange(px.Y, y - 1f, y + h + 1f);
            }
        }
    }

    [Fact]
    public void A_picture_part_is_copied_and_a_part_outside_the_picture_gives_the_whole_picture()
    {
        var pic = new Texture(4, 4);
        pic.SetPixel(2, 1, Red);
        // The part is x, y, width, height: columns 2 to 3 and rows 1 to 2. The red pixel at (2, 1)
        // therefore becomes (0, 0) of the copy.
        var part = GrafitiButton.ConvertSpriteToTexture(pic, (2, 1, 2, 2));
        Assert.Equal((2, 2), (part.Width, part.Height));
        Assert.Equal(Red, part.GetPixel(0, 0));
        Assert.NotSame(pic, GrafitiButton.ConvertSpriteToTexture(pic, null));
        // Starting at 3 with a size of 2 reaches 5 in a picture 4 wide. The source object itself
        // comes back here, whereas a null part gives a separate texture.
        Assert.Same(pic, GrafitiButton.ConvertSpriteToTexture(pic, (3, 3, 2, 2)));
    }
}
