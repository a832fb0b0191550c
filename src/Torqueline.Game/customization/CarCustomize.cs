using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Customization;

/// <summary>
/// A car's look and sound: applies a stored record, captures the car back into one, previews the
/// open part from the customization panels, lists what differs from the last saved state,
/// reverts single parts and saves.
/// </summary>
public sealed class CarCustomize : Component
{
    public const float ColorTolerance = 1e-10f;
    public const int DecalSize = 2048;
    /// <summary>The neon projector always glows at this alpha; the profile keeps only its red, green and blue.</summary>
    public const float NeonAlpha = 0.66f;

    public string carName = "";
    public Banner? banner;
    public MeshRenderer? body, body2, headLightLed, glass, neonProjector;
    public CustomizeWheel[] customizeWheel = Array.Empty<CustomizeWheel>();
    public MeshRenderer[] caliperMesh = Array.Empty<MeshRenderer>();
    public CarSound? carSound;
    public CarPlate? carPlate;
    public Wheels? wheels;
    /// <summary>The mixer holding "Exhaust1".."Exhaust3"; the game's mixer when not set.</summary>
    public AudioMixer? mixer;

    /// <summary>Other pieces of the paint, glass and headlights; they take the working material of their kind.</summary>
    public MeshRenderer[] sharedPaint = Array.Empty<MeshRenderer>(), sharedGlass = Array.Empty<MeshRenderer>(), sharedLamps = Array.Empty<MeshRenderer>();

    public Material? bodyColorMat1, bodyColorMat2, frontLightMat, glassMat, rimMat, caliperMat, neonMat;
    public CarData carData = new();
    public CarData lastCarData = new();
    public Enums.CustomizePart customizePart;
    public bool active;
    public List<Enums.CustomizePart> changedCustomizeParts = new();
    public Enums.CarStatus carStatus = Enums.CarStatus.Garage;
    public float frontLightIntensity = 4f;
    public int turboSuperIndex, mufflerIndex, hornIndex;
    public bool start;

    /// <summary>The decal painter's layer for a body, when it exists; captured on save.</summary>
    public Func<MeshRenderer, Texture?>? paintedTexture;

    AudioMixer Mixer => mixer ??= SoundManager.Instance?.AudioMixer ?? AudioService.Current.Mixer;

    static readonly string[] ExhaustNames = { "Exhaust1", "Exhaust2", "Exhaust3" };

    protected override void Awake()
    {
        bodyColorMat1 = Own(body);
        bodyColorMat2 = body2 is null ? null : Own(body2);
        // The decal layer is laid out over the body's sides; its mesh is given that layout once.
        if (body?.mesh is { } bm) DecalAtlas.Prepare(bm);
        if (body2?.mesh is { } bm2) DecalAtlas.Prepare(bm2);
        frontLightMat = Own(headLightLed);
        glassMat = Own(glass);
        neonMat = Own(neonProjector);
        Share(sharedPaint, bodyColorMat1);
        Share(sharedGlass, glassMat);
        Share(sharedLamps, frontLightMat);
        rimMat = customizeWheel.Length > 0 ? customizeWheel[0].CurrentRimMat?.Clone() : null;
        caliperMat = caliperMesh.Length > 0 ? caliperMesh[0].material?.Clone() : null;
        carData = lastCarData = Data.GetCarData(carName, GetDefaultData());
        foreach (var w in customizeWheel)
        {
            w.RimIndex = carData.RimsIndex;
            w.TireIndex = carData.TireIndex;
        }
        ShareWheelMaterials();
        if (carSound is not null) carData.carSoundIndex = carSound.carEngineSoundIndex;
    }

    static void Share(MeshRenderer[] pieces, Material? working)
    {
        if (working is null) return;
        foreach (var r in pieces) if (r is not null) r.material = working;
    }

    static Material? Own(MeshRenderer? r)
    {
        if (r?.material is null) return null;
        r.material = r.material.Clone();
        return r.material;
    }

    void ShareWheelMaterials()
    {
        foreach (var w in customizeWheel) w.CurrentRimMat = rimMat;
        foreach (var c in caliperMesh) if (c is not null && caliperMat is not null) c.material = caliperMat;
    }

    // ---- conversions ----

    static ColorF C(SerializableColor c) => new(c._r, c._g, c._b, c._a);

    static SerializableColor S(ColorF c) => new(c.R, c.G, c.B, c.A);

    public static bool Same(ColorF a, ColorF b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < ColorTolerance;
    }

    static bool Same(SerializableColor a, ColorF b) => Same(C(a), b);

    float MixerValue(int i) => Mixer.GetFloat(ExhaustNames[i], out var v) ? v : 0f;

    void SetMixer(float a, float b, float c)
    {
        Mixer.SetFloat(ExhaustNames[0], a);
        Mixer.SetFloat(ExhaustNames[1], b);
        Mixer.SetFloat(ExhaustNames[2], c);
    }

    int TurboSuper => carSound is null ? 0 : carSound.TurboOrSuperCharger ? carSound.turboSoundIndex : carSound.superSoundIndex;

    // A painted material's four values.
    static (ColorF c1, ColorF c2, float metalic, float smooth) Paint(Material? m) =>
        m is null ? default : (m.GetColor("_Color1"), m.GetColor("_Color2"), m.GetFloat("_Metalic"), m.GetFloat("_Smoothness"));

    static void SetPaint(Material? m, ColorF c1, ColorF c2, float metalic, float smooth)
    {
        if (m is null) return;
        m.SetColor("_Color1", c1);
        m.SetColor("_Color2", c2);
        m.SetFloat("_Metalic", metalic);
        m.SetFloat("_Smoothness", smooth);
    }

    static bool PaintDiffers(Material? m, SerializableColor c1, SerializableColor c2, float metalic, float smooth)
    {
        if (m is null) return false;
        var p = Paint(m);
        return !Same(c1, p.c1) || !Same(c2, p.c2) || p.metalic != metalic || p.smooth != smooth;
    }

    void SetGlassColor(SerializableColor c)
    {
        if (glassMat is null) return;
        var keep = glassMat.GetColor("_BaseColor").A;
        glassMat.SetColor("_BaseColor", new ColorF(c._r, c._g, c._b, keep));
    }

    void SetNeon(SerializableColor c) => neonMat?.SetColor("_Color", new ColorF(c._r, c._g, c._b, NeonAlpha));

    // ---- record ----

    public CarData GetDefaultData()
    {
        var d = new CarData
        {
            playerName = Data.GetPlayerStats().PlayerName,
            carSoundIndex = carSound?.carEngineSoundIndex ?? 0,
        };
        Capture(d, includeBanner: false);
        return d;
    }

    // The fields shared by the default record and saving.
    void Capture(CarData d, bool includeBanner)
    {
        (d.CarBodyColor1, d.CarBodyColor1Mix, d.CarBodyColor1Metalic, d.CarBodyColor1Smoothness) = Read(bodyColorMat1, d.CarBodyColor1, d.CarBodyColor1Mix, d.CarBodyColor1Metalic, d.CarBodyColor1Smoothness);
        if (body2 is not null)
            (d.CarBodyColor2, d.CarBodyColor2Mix, d.CarBodyColor2Metalic, d.CarBodyColor2Smoothness) = Read(bodyColorMat2, d.CarBodyColor2, d.CarBodyColor2Mix, d.CarBodyColor2Metalic, d.CarBodyColor2Smoothness);
        if (includeBanner && banner is not null)
        {
            d.currentBanner = banner.bannerIndex;
            d.currentAvatar = banner.avatarIndex;
            d.playerName = banner.PlayerName;
        }
        (d.RimColor, d.RimColorMix, d.RimColorMetalic, d.RimColorSmoothness) = Read(rimMat, d.RimColor, d.RimColorMix, d.RimColorMetalic, d.RimColorSmoothness);
        if (glassMat is not null)
        {
            d.GlassColor = S(glassMat.GetColor("_BaseColor"));
            d.GlassColorAlpha = glassMat.GetFloat("_Metallic");
            d.GlassColorSmoothness = glassMat.GetFloat("_Smoothness");
        }
        (d.CaliperColor, d.CaliperColorMix, d.CaliperColorMetalic, d.CaliperColorSmoothness) = Read(caliperMat, d.CaliperColor, d.CaliperColorMix, d.CaliperColorMetalic, d.CaliperColorSmoothness);
        if (frontLightMat is not null) d.HeadlightColor = S(frontLightMat.GetColor("_EmissionColor"));
        if (neonMat is not null) d.NeonColor = S(neonMat.GetColor("_Color"));
        if (carPlate is not null) d.PlateText = carPlate.PlateText;
        if (wheels?.wheels.FirstOrDefault() is { } w)
        {
            d.SuspensionHeight = w.SpringLength;
            d.SuspensionWidth = w.Transform.LocalPosition.X;
            d.CamberRatio = w.Camber;
        }
        d.ExhaustSound1 = MixerValue(0);
        d.ExhaustSound2 = MixerValue(1);
        d.ExhaustSound3 = MixerValue(2);
        if (customizeWheel.Length > 0)
        {
            d.RimsIndex = customizeWheel[0].RimIndex;
            d.TireIndex = customizeWheel[0].TireIndex;
        }
        if (carSound is not null)
        {
            d.SuperTurboIndex = TurboSuper;
            d.MufflerIndex = carSound.mufflerSoundIndex;
            d.HornIndex = carSound.HornSoundIndex;
        }
    }

    static (SerializableColor, SerializableColor, float, float) Read(Material? m, SerializableColor c1, SerializableColor c2, float metalic, float smooth)
    {
        if (m is null) return (c1, c2, metalic, smooth);
        var p = Paint(m);
        return (S(p.c1), S(p.c2), p.metalic, p.smooth);
    }

    public void Init(Enums.CarStatus status)
    {
        carStatus = status;
        if (CarCustomizeUIManager.Instance is { } ui) ui.carCustomize = this;
        GameObject.GetComponent<PartPointsManager>()?.Init(status);
        switch (status)
        {
            case Enums.CarStatus.Garage:
                banner?.Hide();
                LoadData(carData);
                break;
            case Enums.CarStatus.Offline:
                LoadData(carData);
                banner?.Hide();
                break;
            default:
                if (banner?.pp is null || banner.isMine?.Invoke() != false) LoadData(carData);
                break;
        }
        start = true;
        // The lamps read their colours from the look just applied.
        GameObject.GetComponent<CarLights>()?.Init(status);
    }

    public void LoadData(CarData d)
    {
        if (carSound is not null) carSound.carEngineSoundIndex = d.carSoundIndex;
        SetPaint(bodyColorMat1, C(d.CarBodyColor1), C(d.CarBodyColor1Mix), d.CarBodyColor1Metalic, d.CarBodyColor1Smoothness);
        if (banner is not null)
        {
            var stats = Data.GetPlayerStats();
            banner.BannerIndex = stats.banner;
            banner.AvatarIndex = stats.avatar;
            banner.Level = d.level;
            banner.PlayerName = d.playerName ?? "";
        }
        if (body2 is not null) SetPaint(bodyColorMat2, C(d.CarBodyColor2), C(d.CarBodyColor2Mix), d.CarBodyColor2Metalic, d.CarBodyColor2Smoothness);
        SetPaint(rimMat, C(d.RimColor), C(d.RimColorMix), d.RimColorMetalic, d.RimColorSmoothness);
        if (glassMat is not null)
        {
            SetGlassColor(d.GlassColor);
            glassMat.SetFloat("_Smoothness", d.GlassColorSmoothness);
            glassMat.SetFloat("_Metallic", d.GlassColorAlpha);
        }
        SetPaint(caliperMat, C(d.CaliperColor), C(d.CaliperColorMix), d.CaliperColorMetalic, d.CaliperColorSmoothness);
        frontLightMat?.SetColor("_EmissionColor", C(d.HeadlightColor));
        SetNeon(d.NeonColor);
        if (carPlate is not null) carPlate.PlateText = d.PlateText ?? "";
        SetMixer(d.ExhaustSound1, d.ExhaustSound2, d.ExhaustSound3);
        foreach (var w in customizeWheel)
        {
            w.RimIndex = d.RimsIndex;
            w.TireIndex = d.TireIndex;
        }
        ShareWheelMaterials();
        if (carSound is not null)
        {
            carSound.ChangeTurboSuperSound(d.SuperTurboIndex);
            carSound.ChangeMufflerSound(d.MufflerIndex);
            carSound.ChangedHorn(d.HornIndex);
        }
        if (LoadDecal(d.decalTexture, body) is { } bytes) d.decalTexArray = bytes;
        if (body2 is not null && LoadDecal(d.decalTexture1, body2) is { } bytes1) d.decal1TexArray = bytes1;
    }

    /// <summary>Sets the body's decal from Base64 PNG text; empty text removes it; anything else leaves the layer as it is.</summary>
    public static byte[]? LoadDecal(string? text, MeshRenderer? target)
    {
        if (target?.material is null) return null;
        if (string.IsNullOrEmpty(text))
        {
            // A record without a decal means none, so a painted but unbought decal goes when the stored look is reloaded.
            target.material.SetTexture("_Decal", null);
            return null;
        }
        byte[] bytes;
        Texture texture;
        try
        {
            bytes = Convert.FromBase64String(text);
            var (w, h, rgba) = ImageCodec.DecodePng(bytes);
            texture = new Texture(DecalSize, DecalSize);
            // A picture of another size is drawn into the top-left corner of the 2048 layer.
            int cw = Math.Min(w, DecalSize), ch = Math.Min(h, DecalSize);
            for (int y = 0; y < ch; y++)
                Buffer.BlockCopy(rgba, y * w * 4, texture.Pixels, y * DecalSize * 4, cw * 4);
            texture.Apply();
        }
        catch (FormatException)
        {
            Log.Warning("A decal is not Base64 text of a PNG picture; the layer is left as it was");
            return null;
        }
        target.material.SetTexture("_Decal", texture);
        return bytes;
    }

    public void SaveData()
    {
        Capture(carData, includeBanner: true);
        var stats = Data.GetPlayerStats();
        stats.banner = carData.currentBanner;
        stats.avatar = carData.currentAvatar;
        Data.SetPlayerStats(stats);
        carData.decalTexture = SaveDecal(body) ?? carData.decalTexture;
        if (body2 is not null) carData.decalTexture1 = SaveDecal(body2) ?? carData.decalTexture1;
        Data.SetCarData(carData, carName);
        lastCarData = carData;
    }

    string? SaveDecal(MeshRenderer? target)
    {
        if (target is null) return null;
        var tex = paintedTexture?.Invoke(target) ?? target.material?.GetTexture("_Decal");
        if (tex is null || DecalPainter.IsBlank(tex)) return "";
        return Convert.ToBase64String(ImageCodec.EncodePng(tex.Width, tex.Height, tex.Pixels));
    }

    public void Buy() => SaveData();

    public void MainMenu() => LoadData(lastCarData);

    public void GetDataOnline(CarData d) => LoadData(d);

    // ---- editing ----

    CarCustomizeUIManager? Ui => CarCustomizeUIManager.Instance;

    public void ButonClick(CarCustomizeIndicator indicator)
    {
        var ui = Ui;
        if (ui is not null)
        {
            ui.indicatorLayer?.SetActive(false);
            ui.partBackButton?.SetActive(true);
            ui.mainBackButton?.SetActive(false);
            ui.cameraTarget = indicator.cameraPos;
        }
        active = true;
        customizePart = indicator.customizePart;
        OpenPanel(customizePart);
    }

    /// <summary>Loads the part's panel with the car's current values and shows it.</summary>
    public void OpenPanel(Enums.CustomizePart part)
    {
        var ui = Ui;
        if (ui is null) return;
        switch (part)
        {
            case Enums.CustomizePart.BodyColor1:
            case Enums.CustomizePart.BodyColor2:
            case Enums.CustomizePart.RimColor:
            case Enums.CustomizePart.CaliperColor:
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
                    fl.color = new ColorF(e.R / frontLightIntensity, e.G / frontLightIntensity, e.B / frontLightIntensity, 1f);
                }
                ui.ShowPanel(ui.setSingleColor);
                break;
            case Enums.CustomizePart.PlateText:
                if (ui.setText is { } st && carPlate is not null) st.PlateText = carPlate.PlateText;
                ui.ShowPanel(ui.setText);
                break;
            case Enums.CustomizePart.HornSound:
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
                    neon.color = new ColorF(n.R / 3f, n.G / 3f, n.B / 3f, 1f);
                }
                ui.ShowPanel(ui.setSingleColor);
                break;
            case Enums.CustomizePart.TurboSuperSound:
                turboSuperIndex = TurboSuper;
                if (ui.setSound is { } ts && carSound is not null)
                {
                    ts.listLength = carSound.TurboOrSuperCharger ? carSound.turboCharger.Count : carSound.superCharger.Count;
                    ts.Index = turboSuperIndex;
                }
                ui.ShowPanel(ui.setSound);
                MenuUIManager.Instance?.OpenGasButton();
                break;
            case Enums.CustomizePart.MufflerSound:
                mufflerIndex = carSound?.mufflerSoundIndex ?? 0;
                if (ui.setSound is { } mu && carSound is not null)
                {
                    mu.listLength = carSound.mufflerPluck.Count;
                    mu.Index = mufflerIndex;
                }
                ui.ShowPanel(ui.setSound);
                MenuUIManager.Instance?.OpenGasButton();
                break;
            case Enums.CustomizePart.CarPaint:
                ui.HidePanels();
                ui.paintPanel?.SetActive(true);
                break;
            case Enums.CustomizePart.BannerImage:
            case Enums.CustomizePart.AvatarImage:
                ui.ShowPanel(ui.setBanner);
                if (part == Enums.CustomizePart.BannerImage) ui.setBanner?.Banner();
                else ui.setBanner?.Avatar();
                break;
            default:
                ui.HidePanels();
                break;
        }
    }

    Material? PaintMaterial(Enums.CustomizePart part) => part switch
    {
        Enums.CustomizePart.BodyColor1 => bodyColorMat1,
        Enums.CustomizePart.BodyColor2 => body2 is null ? null : bodyColorMat2,
        Enums.CustomizePart.RimColor => rimMat,
        Enums.CustomizePart.CaliperColor => caliperMat,
        _ => null,
    };

    public void Back()
    {
        if (Ui is { } ui)
        {
            ui.cameraTarget = null;
            ui.HidePanels();
        }
        MenuUIManager.Instance?.CloseGasButton();
        MenuUIManager.Instance?.CloseHornButton();
        active = false;
    }

    protected override void Update()
    {
        if (start && active) Preview();
    }

    /// <summary>Applies the open part's panel to the car.</summary>
    public void Preview()
    {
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

    // ---- changes ----

    public List<Enums.CustomizePart> CheckChange()
    {
        var d = lastCarData;
        var list = changedCustomizeParts;
        list.Clear();
        if (PaintDiffers(bodyColorMat1, d.CarBodyColor1, d.CarBodyColor1Mix, d.CarBodyColor1Metalic, d.CarBodyColor1Smoothness)) list.Add(Enums.CustomizePart.BodyColor1);
        if (banner is not null && d.currentAvatar != banner.avatarIndex) list.Add(Enums.CustomizePart.AvatarImage);
        if (banner is not null && d.currentBanner != banner.bannerIndex) list.Add(Enums.CustomizePart.BannerImage);
        if (body2 is not null && PaintDiffers(bodyColorMat2, d.CarBodyColor2, d.CarBodyColor2Mix, d.CarBodyColor2Metalic, d.CarBodyColor2Smoothness)) list.Add(Enums.CustomizePart.BodyColor2);
        if (PaintDiffers(rimMat, d.RimColor, d.RimColorMix, d.RimColorMetalic, d.RimColorSmoothness)) list.Add(Enums.CustomizePart.RimColor);
        if (glassMat is not null)
        {
            var g = glassMat.GetColor("_BaseColor");
            if (!Same(new ColorF(d.GlassColor._r, d.GlassColor._g, d.GlassColor._b, g.A), g)) list.Add(Enums.CustomizePart.GlassColor);
        }
        if (PaintDiffers(caliperMat, d.CaliperColor, d.CaliperColorMix, d.CaliperColorMetalic, d.CaliperColorSmoothness)) list.Add(Enums.CustomizePart.CaliperColor);
        if (frontLightMat is not null && !Same(d.HeadlightColor, frontLightMat.GetColor("_EmissionColor"))) list.Add(Enums.CustomizePart.FrontLightColor);
        if (neonMat is not null)
        {
            // Stored without its alpha, so only red, green and blue can differ.
            var n = neonMat.GetColor("_Color");
            if (!Same(new ColorF(d.NeonColor._r, d.NeonColor._g, d.NeonColor._b, n.A), n)) list.Add(Enums.CustomizePart.NeonColor);
        }
        if (carPlate is not null && (d.PlateText ?? "") != carPlate.PlateText) list.Add(Enums.CustomizePart.PlateText);
        if (d.ExhaustSound1 != MixerValue(0) || d.ExhaustSound2 != MixerValue(1) || d.ExhaustSound3 != MixerValue(2)) list.Add(Enums.CustomizePart.ExhaustSound);
        if (customizeWheel.Length > 0 && d.RimsIndex != customizeWheel[0].RimIndex) list.Add(Enums.CustomizePart.RimType);
        if (customizeWheel.Length > 0 && d.TireIndex != customizeWheel[0].TireIndex) list.Add(Enums.CustomizePart.TireType);
        if (carSound is not null)
        {
            if (d.MufflerIndex != carSound.mufflerSoundIndex) list.Add(Enums.CustomizePart.MufflerSound);
            if (d.SuperTurboIndex != TurboSuper) list.Add(Enums.CustomizePart.TurboSuperSound);
            if (d.HornIndex != carSound.HornSoundIndex) list.Add(Enums.CustomizePart.HornSound);
        }
        if (Ui is { } ui)
        {
            ui.ClearList();
            foreach (var part in list) ui.ListAddItem(part);
        }
        return list;
    }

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
                glassMat?.SetFloat("_Metallic", d.GlassColorAlpha);
                break;
            case Enums.CustomizePart.RimType:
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
                if (banner is not null) banner.BannerIndex = d.currentBanner;
                break;
            case Enums.CustomizePart.AvatarImage:
                if (banner is not null) banner.AvatarIndex = d.currentAvatar;
                break;
        }
        CheckChange();
    }
}
