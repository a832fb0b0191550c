/*
 * Covers car customization from editing to payment, using a CarRig that joins a car, its
 * materials, a sound mixer and the customization UI. Rig starts the car in garage state; a test
 * then edits a part directly or through its opened panel. CheckChange compares the car with the
 * last saved data and lists the changed parts, which the UI prices and then buys or cancels. Saved
 * looks go through the profile, so a second rig in the same test reads what the first one stored.
 */
using Torqueline.Engine.Rendering;
using Torqueline.Game.Customization;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;
using P = Torqueline.Game.Profile.Enums.CustomizePart;

namespace Torqueline.Game.Tests.Customization;

public sealed class CarCustomizeTests : ProfileTest
{
    static readonly ColorF Green = new(0.1f, 0.8f, 0.2f);

    /// <summary>
    /// Init comes first and the step second, so the car has loaded its saved look before a test
    /// edits it. Without body2 the car has no second body material.
    /// </summary>
    CarRig Rig(bool body2 = false)
    {
        var rig = new CarRig(body2);
        rig.car.Init(Enums.CarStatus.Garage);
        Host.Step();
        return rig;
    }

    static List<P> Listed(CarRig rig) => rig.ui.listItems.Select(i => i.part).ToList();

    [Fact]
    public void An_untouched_car_lists_nothing()
    {
        var rig = Rig(body2: true);
        Assert.Empty(rig.car.CheckChange());
    }

    [Fact]
    public void Changes_are_listed_in_the_fixed_order()
    {
        var rig = Rig(body2: true);
        var c = rig.car;
        // The edits are made out of order on purpose of the check: the result must follow the
        // fixed part order, not the order of editing. A changed metallic or smoothness value
        // counts as a change of that part's colour, and the exhaust is read from the mixer.
        c.carSound!.ChangedHorn(3);
        c.carPlate!.PlateText = "NEW";
        c.customizeWheel[0].TireIndex = 1;
        c.neonMat!.SetColor("_Color", Green);
        c.rimMat!.SetFloat("_Metalic", 0.11f);
        c.bodyColorMat2!.SetColor("_Color2", Green);
        c.bodyColorMat1!.SetFloat("_Smoothness", 0.01f);
        rig.mixer.SetFloat("Exhaust2", -3f);

        Assert.Equal(new[] { P.BodyColor1, P.BodyColor2, P.RimColor, P.NeonColor, P.PlateText, P.ExhaustSound, P.TireType, P.HornSound }, c.CheckChange());
        // CheckChange also fills the car's own list and the UI list, and all of them must agree in
        // order.
        Assert.Equal(c.changedCustomizeParts, Listed(rig));
    }

    [Fact]
    public void A_car_without_a_second_body_never_touches_body_two()
    {
        var rig = Rig(body2: false);
        var c = rig.car;
        Assert.Null(c.bodyColorMat2);
        var d = new CarData { CarBodyColor2 = new SerializableColor(0, 1, 0, 1), decalTexture1 = "not used" };
        c.LoadData(d);
        // The saved colour is made to differ, so a comparison that looked at body two would report
        // it.
        c.lastCarData.CarBodyColor2 = new SerializableColor(0, 0, 1, 1);
        Assert.DoesNotContain(P.BodyColor2, c.CheckChange());
        c.CancelItem(P.BodyColor2);
        c.SaveData();
        // Saving keeps the blue from lastCarData instead of reading a material that doesn't exist,
        // and the second decal stays empty.
        Assert.Equal(new SerializableColor(0, 0, 1, 1).Color, c.carData.CarBodyColor2.Color);
        Assert.True(string.IsNullOrEmpty(c.carData.decalTexture1));
    }

    /// <summary>
    /// Same compares the summed squared channel differences with a limit that lies between 2.5e-11
    /// and 4e-10. Tiny rounding errors pass, while a step of 0.00002 in one channel already counts
    /// as a change.
    /// </summary>
    [Fact]
    public void Close_colours_are_the_same_and_a_float_step_is_a_change()
    {
        var a = new ColorF(0.5f, 0.5f, 0.5f, 1f);
        Assert.True(CarCustomize.Same(a, a with { R = 0.500005f }));   // squared difference 2.5e-11
        Assert.False(CarCustomize.Same(a, a with { R = 0.50002f }));   // 4e-10
    }

    [Fact]
    public void The_horn_is_switched_once_when_the_panel_index_changes()
    {
        var rig = Rig();
        var horn = rig.car.carSound!.hornSound!;
        rig.Open(P.HornSound);
        // The panel only holds the index; the car picks it up during the next step.
        rig.ui.setSoundHorn!.Index = 2;
        Host.Step();
        Assert.Equal(2, rig.car.carSound.HornSoundIndex);
        Assert.NotNull(horn.Clip);

        horn.Clip = null; // a second switch would set the clip again
        Host.Steps(5);
        Assert.Null(horn.Clip);
    }

    [Fact]
    public void Leaving_with_no_changes_reloads_the_saved_look_and_charges_nothing()
    {
        var rig = Rig();
        int money = Data.Money;
        // Glass smoothness isn't compared by CheckChange, so the list stays empty. Leaving must
        // still restore the value by reloading the saved data.
        rig.car.glassMat!.SetFloat("_Smoothness", 0.123f); // not a listed change
        rig.ui.MainBackButton();

        Assert.Empty(rig.ui.listItems);
        Assert.Equal(money, Data.Money);
        Assert.Equal(rig.car.lastCarData.GlassColorSmoothness, rig.car.glassMat.GetFloat("_Smoothness"));
        Assert.False(rig.ui.listPanel!.ActiveSelf);
    }

    [Fact]
    public void Cancelling_the_last_item_leaves_an_empty_list_and_total_zero()
    {
        var rig = Rig();
        var saved = rig.car.carPlate!.PlateText;
        // The price table is filled before MainBackButton, because that call builds the list and
        // the total.
        rig.ui.parts.Add(new CarCustomizeUIManager.Part { Name = "Plate", partType = P.PlateText, partMoney = 500 });
        rig.car.carPlate!.PlateText = "CHANGED";
        rig.ui.MainBackButton();
        Assert.Equal(500, rig.ui.totalMoney);

        // Cancelling does three things: it removes the entry, takes its 500 off the total and puts
        // the saved plate back on the car.
        rig.ui.CancelItem(P.PlateText, rig.ui.listItems[0]);
        Assert.Empty(rig.ui.listItems);
        Assert.Equal(0, rig.ui.totalMoney);
        Assert.Equal("0", rig.ui.totalMoneyText!.text);
        Assert.Equal(saved, rig.car.carPlate.PlateText);
    }

    /// <summary>
    /// With entries of 100 and 250 for the same part, the later 250 wins and the two aren't added.
    /// A part without an entry is still listed, at price 0.
    /// </summary>
    [Fact]
    public void The_last_matching_price_entry_sets_the_price()
    {
        var rig = Rig();
        rig.ui.parts.Add(new CarCustomizeUIManager.Part { Name = "Neon", partType = P.NeonColor, partMoney = 100 });
        rig.ui.parts.Add(new CarCustomizeUIManager.Part { Name = "Neon", partType = P.NeonColor, partMoney = 250 });
        rig.ui.ListAddItem(P.NeonColor);
        rig.ui.ListAddItem(P.TireType); // no entry: free
        Assert.Equal(250, rig.ui.totalMoney);
        Assert.Equal(new[] { 250, 0 }, rig.ui.listItems.Select(i => i.price));
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void Paying_needs_the_whole_total_and_then_saves(int money, bool paid)
    {
        var rig = Rig();
        rig.ui.parts.Add(new CarCustomizeUIManager.Part { Name = "Body Color 1", partType = P.BodyColor1, partMoney = 300 });
        // Assigning Data.Money adds to the balance instead of replacing it, so the difference is
        // assigned. With a balance of 1000 and a target of 300, adding -700 leaves 300.
        Data.Money = money - Data.Money;
        rig.Open(P.BodyColor1);
        rig.ui.setMaterialDouble!.color = Green;
        Host.Step();
        // Back leaves the part's panel, MainBackButton then lists and prices the changes, and
        // BuyButton needs that total.
        rig.car.Back();
        rig.ui.MainBackButton();
        rig.ui.BuyButton();

        Assert.Equal(paid ? 0 : money, Data.Money);
        var stored = Data.GetCarData("RigCar", new CarData());
        // The stored colour equals the previewed one only after payment. With 299 against a price
        // of 300 nothing is saved or charged, and the list stays open.
        Assert.Equal(paid, CarCustomize.Same(new ColorF(stored.CarBodyColor1._r, stored.CarBodyColor1._g, stored.CarBodyColor1._b), rig.car.bodyColorMat1!.GetColor("_Color1")));
        Assert.Equal(!paid, rig.ui.listPanel!.ActiveSelf);
        Assert.True(CarCustomize.Same(Green, rig.car.bodyColorMat1.GetColor("_Color1")), "the edit stays previewed either way");
    }

    [Fact]
    public void The_glass_keeps_its_own_alpha_through_load_preview_revert_and_save()
    {
        var rig = Rig();
        var glass = rig.car.glassMat!;
        float Alpha() => glass.GetColor("_BaseColor").A;

        // The loaded and the picked colour both carry alpha 1, yet the material must keep its own
        // alpha, or the glass would turn opaque.
        rig.car.LoadData(new CarData { GlassColor = new SerializableColor(0.2f, 0.3f, 0.4f, 1f) });
        Assert.Equal(CarRig.GlassAlpha, Alpha());
        rig.Open(P.GlassColor);
        rig.ui.setMaterial!.color = new ColorF(0.9f, 0.1f, 0.1f, 1f);
        Host.Step();
        Assert.Equal(CarRig.GlassAlpha, Alpha());
        Assert.Equal(0.9f, glass.GetColor("_BaseColor").R, 4);
        rig.car.CancelItem(P.GlassColor);
        Assert.Equal(CarRig.GlassAlpha, Alpha());
        rig.car.SaveData();
        Assert.Equal(CarRig.GlassAlpha, Alpha());
    }

    [Fact]
    public void The_neon_preview_triples_the_colour_with_alpha_066_and_an_untouched_panel_changes_nothing()
    {
        var rig = Rig();
        // Opening the panel for a few steps without picking a colour must not write to the
        // material, or a change would be listed and charged.
        rig.Open(P.NeonColor);
        Host.Steps(3);
        rig.car.Back();
        Assert.DoesNotContain(P.NeonColor, rig.car.CheckChange());

        rig.Open(P.NeonColor);
        rig.ui.setSingleColor!.color = new ColorF(0.2f, 0.1f, 0.3f, 1f);
        Host.Step();
        var n = rig.car.neonMat!.GetColor("_Color");
        // Each channel is multiplied by 3, so 0.2, 0.1 and 0.3 become 0.6, 0.3 and 0.9. The
        // products are rounded to four places because float multiplication isn't exact.
        Assert.Equal((0.6f, 0.3f, 0.9f, 0.66f), (MathF.Round(n.R, 4), MathF.Round(n.G, 4), MathF.Round(n.B, 4), n.A));
    }

    [Fact]
    public void A_bought_neon_reopened_after_a_restart_lists_no_change()
    {
        var rig = Rig();
        rig.Open(P.NeonColor);
        rig.ui.setSingleColor!.color = new ColorF(0.2f, 0.1f, 0.3f, 1f);
        Host.Step();
        rig.car.Back();
        rig.car.SaveData();

        // The profile keeps red, green and blue only; a new car object reads them back.
        var again = Rig();
        // Loading has to supply the alpha that the profile lacks; otherwise the comparison would
        // report a neon change on an untouched car.
        Assert.Equal(CarCustomize.NeonAlpha, again.car.neonMat!.GetColor("_Color").A);
        Assert.Empty(again.car.CheckChange());
        again.Open(P.NeonColor);
        Host.Steps(3);
        again.car.Back();
        Assert.Empty(again.car.CheckChange());
        var n = again.car.neonMat.GetColor("_Color");
        // The stored colour is already tripled. Reopening the panel must not triple it again,
        // which would turn 0.6 into 1.8.
        Assert.Equal((0.6f, 0.3f, 0.9f), (MathF.Round(n.R, 4), MathF.Round(n.G, 4), MathF.Round(n.B, 4)));
    }

    /// <summary>
    /// Rim 2 exists and is applied, while tire 9 lies outside the wheel's styles and leaves tire 0.
    /// The car's rimMat must point at the material of the newly chosen rim, since later colour
    /// edits go there.
    /// </summary>
    [Fact]
    public void Styles_outside_the_wheel_keep_the_current_one()
    {
        var rig = Rig();
        rig.car.LoadData(new CarData { RimsIndex = 2, TireIndex = 9 });
        Assert.Equal(2, rig.car.customizeWheel[1].RimIndex);
        Assert.Equal(0, rig.car.customizeWheel[1].TireIndex);
        Assert.Same(rig.car.rimMat, rig.car.customizeWheel[1].CurrentRimMat);
    }

    [Fact]
    public void A_decal_loads_from_base64_png_and_anything_else_leaves_the_layer()
    {
        var rig = Rig();
        // A 4 by 4 image with four bytes per pixel. Only the first pixel is set, to opaque red,
        // and the loaded decal is scaled to DecalSize on both sides.
        var pixels = new byte[4 * 4 * 4];
        pixels[0] = 255; pixels[3] = 255;
        var png = Convert.ToBase64String(ImageCodec.EncodePng(4, 4, pixels));
        rig.car.LoadData(new CarData { decalTexture = png });
        var decal = rig.car.body!.material!.GetTexture("_Decal");
        Assert.NotNull(decal);
        Assert.Equal((CarCustomize.DecalSize, CarCustomize.DecalSize), (decal!.Width, decal.Height));
        Assert.Equal(new ColorF(1, 0, 0, 1), decal.GetPixel(0, 0));

        // The first text fails as base64; the second decodes to nine bytes that aren't a PNG.
        // Neither may throw, and the layer must keep the same texture object.
        foreach (var bad in new[] { "%%% not base64", Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }) })
        {
            rig.car.LoadData(new CarData { decalTexture = bad });
            Assert.Same(decal, rig.car.body.material.GetTexture("_Decal"));
        }
    }
}
