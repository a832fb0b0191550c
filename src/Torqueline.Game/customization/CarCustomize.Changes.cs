// What differs from the last saved record, and reverting a single part to it.
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Customization;

public sealed partial class CarCustomize
{
    /// <summary>
    /// Compares what the car shows now with lastCarData and lists the parts that differ. The list
    /// returned is the shared changedCustomizeParts, which the next call clears. CancelItem ends
    /// with such a call, so a caller that cancels items while looping over the list must loop over
    /// a copy.
    /// </summary>
    public List<Enums.CustomizePart> CheckChange()
    {
        var d = lastCarData;
        var list = changedCustomizeParts;
        list.Clear();
        if (PaintDiffers(bodyColorMat1, d.CarBodyColor1, d.CarBodyColor1Mix, d.CarBodyColor1Metalic, d.CarBodyColor1Smoothness)) list.Add(Enums.CustomizePart.BodyColor1);
        if (banner is not null && d.currentAvatar != banner.avatarIndex) list.Add(Enums.CustomizePart.AvatarImage);
        if (banner is not null && d.currentBanner != banner.bannerIndex) list.Add(Enums.CustomizePart.BannerImage);
        // Without a second body there is no second colour to compare; CancelItem has the same
        // guard.
        if (body2 is not null && PaintDiffers(bodyColorMat2, d.CarBodyColor2, d.CarBodyColor2Mix, d.CarBodyColor2Metalic, d.CarBodyColor2Smoothness)) list.Add(Enums.CustomizePart.BodyColor2);
        if (PaintDiffers(rimMat, d.RimColor, d.RimColorMix, d.RimColorMetalic, d.RimColorSmoothness)) list.Add(Enums.CustomizePart.RimColor);
        if (glassMat is not null)
        {
            var g = glassMat.GetColor("_BaseColor");
            // The live alpha is put into the saved colour, so only red, green and blue can differ.
            if (!Same(new ColorF(d.GlassColor._r, d.GlassColor._g, d.GlassColor._b, g.A), g)) list.Add(Enums.CustomizePart.GlassColor);
        }
        if (PaintDiffers(caliperMat, d.CaliperColor, d.CaliperColorMix, d.CaliperColorMetalic, d.CaliperColorSmoothness)) list.Add(Enums.CustomizePart.CaliperColor);
        // The saved colour is compared with the emission as it stands, intensity included, which
        // is why CancelItem writes it back unscaled.
        if (frontLightMat is not null && !Same(d.HeadlightColor, frontLightMat.GetColor("_EmissionColor"))) list.Add(Enums.CustomizePart.FrontLightColor);
        if (neonMat is not null)
        {
            // Stored without its alpha, so only red, green and blue can differ.
            var n = neonMat.GetColor("_Color");
            if (!Same(new ColorF(d.NeonColor._r, d.NeonColor._g, d.NeonColor._b, n.A), n)) list.Add(Enums.CustomizePart.NeonColor);
        }
        // A record without plate text counts as an empty plate, so null against "" is no change.
        if (carPlate is not null && (d.PlateText ?? "") != carPlate.PlateText) list.Add(Enums.CustomizePart.PlateText);
        // The three mixer values count as one part: a difference in any of them adds a single
        // entry.
        if (d.ExhaustSound1 != MixerValue(0) || d.ExhaustSound2 != MixerValue(1) || d.ExhaustSound3 != MixerValue(2)) list.Add(Enums.CustomizePart.ExhaustSound);
        // The first wheel speaks for the whole set, since Preview and CancelItem give every wheel
        // the same index. A car without wheels reports neither rim nor tyre.
        if (customizeWheel.Length > 0 && d.RimsIndex != customizeWheel[0].RimIndex) list.Add(Enums.CustomizePart.RimType);
        if (customizeWheel.Length > 0 && d.TireIndex != customizeWheel[0].TireIndex) list.Add(Enums.CustomizePart.TireType);
        if (carSound is not null)
        {
            if (d.MufflerIndex != carSound.mufflerSoundIndex) list.Add(Enums.CustomizePart.MufflerSound);
            if (d.SuperTurboIndex != TurboSuper) list.Add(Enums.CustomizePart.TurboSuperSound);
            if (d.HornIndex != carSound.HornSoundIndex) list.Add(Enums.CustomizePart.HornSound);
        }
        // The UI list is emptied first so that repeated calls don't add a part twice. Without a UI
        // the result is still returned.
        if (Ui is { } ui)
        {
            ui.ClearList();
            foreach (var part in list) ui.ListAddItem(part);
        }
        return list;
    }

    /// <summary>
    /// Writes the saved values of one part back onto the car and leaves the record and the other
    /// parts alone. A part without a case here, such as CarPaint, only gets the comparison rerun.
    /// </summary>
    public void CancelItem(Enums.CustomizePart part)
    {
        var d = lastCarData;
        switch (part)
        {
            case Enums.CustomizePart.BodyColor1:
                SetPaint(bodyColorMat1, C(d.CarBodyColor1), C(d.CarBodyColor1Mix), d.CarBodyColor1Metalic, d.CarBodyColor1Smoothness);
                break;
            case Enums.CustomizePart.BodyColor2:
                if (body2 is not null) SetPaint(bodyColorMat2, C(d.CarBodyColor2), C(d.CarBodyColor2Mix), d.CarBodyColor2Metalic, d.CarBodyColor2Smoothness);
                break;
            case Enums.CustomizePart.RimColor:
                SetPaint(rimMat, C(d.RimColor), C(d.RimColorMix), d.RimColorMetalic, d.RimColorSmoothness);
                break;
            case Enums.CustomizePart.CaliperColor:
                SetPaint(caliperMat, C(d.CaliperColor), C(d.CaliperColorMix), d.CaliperColorMetalic, d.CaliperColorSmoothness);
                break;
            case Enums.CustomizePart.GlassColor:
                SetGlassColor(d.GlassColor);
                glassMat?.SetFloat("_Smoothness", d.GlassColorSmoothness);
                // GlassColorAlpha goes to the metallic value, not to the colour's alpha.
                glassMat?.SetFloat("_Metallic", d.GlassColorAlpha);
                break;
            case Enums.CustomizePart.RimType:
                // The paint is assigned after the rim is chosen, in the same order as in Preview.
                foreach (var w in customizeWheel) { w.RimIndex = d.RimsIndex; w.CurrentRimMat = rimMat; }
                break;
            case Enums.CustomizePart.TireType:
                foreach (var w in customizeWheel) w.TireIndex = d.TireIndex;
                break;
            case Enums.CustomizePart.FrontLightColor:
                frontLightMat?.SetColor("_EmissionColor", C(d.HeadlightColor));
                break;
            case Enums.CustomizePart.NeonColor:
                SetNeon(d.NeonColor);
                break;
            case Enums.CustomizePart.PlateText:
                if (carPlate is not null) carPlate.PlateText = d.PlateText ?? "";
                break;
            case Enums.CustomizePart.HornSound:
                // The sound and the index field change together, so the field keeps matching what
                // the car plays; turbo and muffler below do the same.
                carSound?.ChangedHorn(d.HornIndex);
                hornIndex = d.HornIndex;
                break;
            case Enums.CustomizePart.TurboSuperSound:
                carSound?.ChangeTurboSuperSound(d.SuperTurboIndex);
                turboSuperIndex = d.SuperTurboIndex;
                break;
            case Enums.CustomizePart.MufflerSound:
                carSound?.ChangeMufflerSound(d.MufflerIndex);
                mufflerIndex = d.MufflerIndex;
                break;
            case Enums.CustomizePart.ExhaustSound:
                SetMixer(d.ExhaustSound1, d.ExhaustSound2, d.ExhaustSound3);
                break;
            case Enums.CustomizePart.BannerImage:
                // The banner ignores an index outside its catalogue. A saved index that is out of
                // range therefore leaves the picture as it is, and the part stays in the change
                // list. The avatar works the same way.
                if (banner is not null) banner.BannerIndex = d.currentBanner;
                break;
            case Enums.CustomizePart.AvatarImage:
                if (banner is not null) banner.AvatarIndex = d.currentAvatar;
                break;
        }
        // Compares again so that the restored part leaves the list and the UI.
        CheckChange();
    }
}
