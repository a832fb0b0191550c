// Editing one part: opening its panel with the car's values and previewing the panel on the car.
using Torqueline.Engine.Rendering;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Cameras;

namespace Torqueline.Game.Customization;

public sealed partial class CarCustomize
{
    /// <summary>
    /// Read afresh at each use and possibly null, so callers take it into a local and test that.
    /// </summary>
    CarCustomizeUIManager? Ui => CarCustomizeUIManager.Instance;

    /// <summary>
    /// Starts editing the part an indicator stands for. Setting active lets Update run Preview,
    /// which copies the panel to the car, so OpenPanel has to load the car's values within this
    /// same call; otherwise the panel's old values would land on the car.
    /// </summary>
    public void ButonClick(CarCustomizeIndicator indicator)
    {
        var ui = Ui;
        if (ui is not null)
        {
            ui.indicatorLayer?.SetActive(false);
            ui.partBackButton?.SetActive(true);
            ui.mainBackButton?.SetActive(false);
        }
        // An indicator without a camera position leaves the view where it is.
        if (indicator.cameraPos is { } view) CameraMenuManager.Instance?.FreeCam?.SetCamera(view);
        active = true;
        customizePart = indicator.customizePart;
        OpenPanel(customizePart);
    }

    /// <summary>Loads the part's panel with the car's current values and shows it.</summary>
    public void OpenPanel(Enums.CustomizePart part)
    {
        // Only fills and shows the panel. It sets neither customizePart nor active, so Preview
        // keeps following the part last chosen in ButonClick.
        var ui = Ui;
        if (ui is null) return;
        switch (part)
        {
            case Enums.CustomizePart.BodyColor1:
            case Enums.CustomizePart.BodyColor2:
            case Enums.CustomizePart.RimColor:
            case Enums.CustomizePart.CaliperColor:
                // Without a material, as for BodyColor2 on a car with no second body, the panel is
                // shown with the values it already had.
                if (ui.setMaterialDouble is { } dbl && PaintMaterial(part) is { } m)
                {
                    var p = Paint(m);
                    dbl.color = p.c1;
                    dbl.color1 = p.c2;
                    dbl.Metalic = p.metalic;
                    dbl.Smot = p.smooth;
                }
                ui.ShowPanel(ui.setMaterialDouble);
                break;
            case Enums.CustomizePart.GlassColor:
                if (ui.setMaterial is { } sm && glassMat is not null)
                {
                    sm.color = glassMat.GetColor("_BaseColor");
                    sm.Metalic = glassMat.GetFloat("_Metallic");
                    sm.Smot = glassMat.GetFloat("_Smoothness");
                }
                ui.ShowPanel(ui.setMaterial);
                break;
            case Enums.CustomizePart.RimType:
            case Enums.CustomizePart.TireType:
                if (ui.setMesh is { } mesh && customizeWheel.Length > 0)
                {
                    // The wheels are kept alike, so the first one supplies the index and the
                    // length for all.
                    var w = customizeWheel[0];
                    mesh.meshIndex = part == Enums.CustomizePart.RimType ? w.RimIndex : w.TireIndex;
                    mesh.listLength = part == Enums.CustomizePart.RimType ? w.RimLength : w.TireLength;
                    mesh.Show();
                }
                ui.ShowPanel(ui.setMesh);
                break;
            case Enums.CustomizePart.FrontLightColor:
                if (ui.setSingleColor is { } fl && frontLightMat is not null)
                {
                    var e = frontLightMat.GetColor("_EmissionColor");
                    // Takes out the intensity that Preview multiplies back in: at intensity 2, an
                    // emission of 1.6 shows as 0.8 and returns as 1.6. Without this the light
                    // would change just by opening the panel. The intensity must not be 0.
                    fl.color = new ColorF(e.R / frontLightIntensity, e.G / frontLightIntensity, e.B / frontLightIntensity, 1f);
                }
                ui.ShowPanel(ui.setSingleColor);
                break;
            case Enums.CustomizePart.PlateText:
                if (ui.setText is { } st && carPlate is not null) st.PlateText = carPlate.PlateText;
                ui.ShowPanel(ui.setText);
                break;
            case Enums.CustomizePart.HornSound:
                // Without a sound component the panel gets index 0 and an empty list.
                hornIndex = carSound?.HornSoundIndex ?? 0;
                if (ui.setSoundHorn is { } horn)
                {
                    horn.listLength = carSound?.HornSounds.Count ?? 0;
                    horn.Index = hornIndex;
                }
                ui.ShowPanel(ui.setSoundHorn);
                MenuUIManager.Instance?.OpenHornButton();
                break;
            case Enums.CustomizePart.ExhaustSound:
                if (ui.setExhaust is { } ex)
                {
                    ex.Sound1 = MixerValue(0);
                    ex.Sound2 = MixerValue(1);
                    ex.Sound3 = MixerValue(2);
                }
                ui.ShowPanel(ui.setExhaust);
                break;
            case Enums.CustomizePart.NeonColor:
                if (ui.setSingleColor is { } neon && neonMat is not null)
                {
                    var n = neonMat.GetColor("_Color");
                    // Undoes the factor 3 that Preview applies, so 2.4 on the material shows as
                    // 0.8. The two places must change together. This panel also serves the front
                    // lights, so it has to be reloaded each time it opens.
                    neon.color = new ColorF(n.R / 3f, n.G / 3f, n.B / 3f, 1f);
                }
                ui.ShowPanel(ui.setSingleColor);
                break;
            case Enums.CustomizePart.TurboSuperSound:
                turboSuperIndex = TurboSuper;
                if (ui.setSound is { } ts && carSound is not null)
                {
                    // The length comes from the list for the charger this car has: turbo when
                    // TurboOrSuperCharger is true, supercharger otherwise.
                    ts.listLength = carSound.TurboOrSuperCharger ? carSound.turboCharger.Count : carSound.superCharger.Count;
                    ts.Index = turboSuperIndex;
                }
                ui.ShowPanel(ui.setSound);
                MenuUIManager.Instance?.OpenGasButton();
                break;
            case Enums.CustomizePart.MufflerSound:
                mufflerIndex = carSound?.mufflerSoundIndex ?? 0;
                // The turbo part uses this same panel, so both the length and the index have to be
                // replaced here.
                if (ui.setSound is { } mu && carSound is not null)
                {
                    mu.listLength = carSound.mufflerPluck.Count;
                    mu.Index = mufflerIndex;
                }
                ui.ShowPanel(ui.setSound);
                MenuUIManager.Instance?.OpenGasButton();
                break;
            case Enums.CustomizePart.CarPaint:
                // The paint panel is switched on by itself, after the others are hidden. Preview
                // has no case for this part and leaves the car alone.
                ui.HidePanels();
                ui.paintPanel?.SetActive(true);
                break;
            case Enums.CustomizePart.BannerImage:
            case Enums.CustomizePart.AvatarImage:
                // One panel serves both pictures, and the call after it selects which. Preview
                // doesn't copy either of them to the banner.
                ui.ShowPanel(ui.setBanner);
                if (part == Enums.CustomizePart.BannerImage) ui.setBanner?.Banner();
                else ui.setBanner?.Avatar();
                break;
            default:
                ui.HidePanels();
                break;
        }
    }

    /// <summary>
    /// Gives the material behind a two-colour paint part, or null where the part has none.
    /// OpenPanel tests for null, but Preview hands the result straight on, so SetPaint has to
    /// accept it.
    /// </summary>
    Material? PaintMaterial(Enums.CustomizePart part) => part switch
    {
        Enums.CustomizePart.BodyColor1 => bodyColorMat1,
        Enums.CustomizePart.BodyColor2 => body2 is null ? null : bodyColorMat2,
        Enums.CustomizePart.RimColor => rimMat,
        Enums.CustomizePart.CaliperColor => caliperMat,
        _ => null,
    };

    /// <summary>
    /// Ends editing without reverting anything: the car keeps the values last previewed, and
    /// CancelItem is what restores saved ones. Both the horn and the gas button are closed,
    /// whichever part was open.
    /// </summary>
    public void Back()
    {
        if (Ui is { } ui)
        {
            ui.HidePanels();
        }
        CameraMenuManager.Instance?.FreeCam?.SetCameraBack();
        MenuUIManager.Instance?.CloseGasButton();
        MenuUIManager.Instance?.CloseHornButton();
        active = false;
    }

    protected override void Update()
    {
        // The panel is polled, so a change made in it reaches the car on the next Update.
        if (start && active) Preview();
    }

    /// <summary>Applies the open part's panel to the car.</summary>
    public void Preview()
    {
        // Runs on every Update while a part is open, so each case must bear being repeated with
        // unchanged values. It touches the car and the index fields but not lastCarData, which is
        // how CheckChange can still find the difference.
        var ui = Ui;
        if (ui is null) return;
        switch (customizePart)
        {
            case Enums.CustomizePart.BodyColor1:
            case Enums.CustomizePart.BodyColor2:
            case Enums.CustomizePart.RimColor:
            case Enums.CustomizePart.CaliperColor:
                if (ui.setMaterialDouble is { } d) SetPaint(PaintMaterial(customizePart), d.color, d.color1, d.Metalic, d.Smot);
                break;
            case Enums.CustomizePart.GlassColor:
                if (ui.setMaterial is { } g) SetGlassColor(S(g.color));
                break;
            case Enums.CustomizePart.RimType:
                // Every wheel gets the same rim and the shared rim material, which is what lets
                // other code read just the first wheel.
                if (ui.setMesh is { } rim)
                    foreach (var w in customizeWheel) { w.RimIndex = rim.meshIndex; w.CurrentRimMat = rimMat; }
                break;
            case Enums.CustomizePart.TireType:
                if (ui.setMesh is { } tyre)
                    foreach (var w in customizeWheel) w.TireIndex = tyre.meshIndex;
                break;
            case Enums.CustomizePart.FrontLightColor:
                if (ui.setSingleColor is { } f)
                {
                    var c = f.color;
                    // Puts back the intensity that OpenPanel divided out, so a panel value of 0.8
                    // at intensity 2 becomes 1.6.
                    frontLightMat?.SetColor("_EmissionColor", new ColorF(c.R * frontLightIntensity, c.G * frontLightIntensity, c.B * frontLightIntensity, 1f));
                }
                break;
            case Enums.CustomizePart.PlateText:
                if (ui.setText is { } t && carPlate is not null) carPlate.PlateText = t.PlateText;
                break;
            case Enums.CustomizePart.HornSound:
                if (ui.setSoundHorn is { } h)
                {
                    hornIndex = h.Index;
                    // Because of the polling, the sound is changed only when the index really
                    // differs, not on every frame. Turbo and muffler below follow the same rule.
                    if (carSound is not null && carSound.HornSoundIndex != hornIndex) carSound.ChangedHorn(hornIndex);
                }
                break;
            case Enums.CustomizePart.ExhaustSound:
                if (ui.setExhaust is { } e) SetMixer(e.Sound1, e.Sound2, e.Sound3);
                break;
            case Enums.CustomizePart.NeonColor:
                if (ui.setSingleColor is { } n)
                {
                    var c = n.color;
                    // The counterpart of the division in OpenPanel. The panel's own alpha is
                    // dropped and NeonAlpha is used instead.
                    neonMat?.SetColor("_Color", new ColorF(c.R * 3f, c.G * 3f, c.B * 3f, NeonAlpha));
                }
                break;
            case Enums.CustomizePart.TurboSuperSound:
                if (ui.setSound is { } ts)
                {
                    turboSuperIndex = ts.Index;
                    if (carSound is not null && TurboSuper != turboSuperIndex) carSound.ChangeTurboSuperSound(turboSuperIndex);
                }
                break;
            case Enums.CustomizePart.MufflerSound:
                if (ui.setSound is { } ms)
                {
                    mufflerIndex = ms.Index;
                    if (carSound is not null && carSound.mufflerSoundIndex != mufflerIndex) carSound.ChangeMufflerSound(mufflerIndex);
                }
                break;
        }
    }
}
