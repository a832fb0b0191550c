// The stored record: building the default, applying a record to the car, capturing the car and saving.
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Customization;

public sealed partial class CarCustomize
{
    /// <summary>
    /// Builds a record from the car as it stands. Awake calls it after cloning the materials,
    /// because Capture reads those clones; values of parts the car lacks stay as CarData
    /// initialises them.
    /// </summary>
    public CarData GetDefaultData()
    {
        var d = new CarData
        {
            playerName = Data.GetPlayerStats().PlayerName,
            carSoundIndex = carSound?.carEngineSoundIndex ?? 0,
        };
        // The banner is left out so that the player name set above is not replaced by the
        // banner's.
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
            // Despite its name, GlassColorAlpha carries the material's _Metallic value; LoadData
            // writes it back to the same property.
            d.GlassColorAlpha = glassMat.GetFloat("_Metallic");
            d.GlassColorSmoothness = glassMat.GetFloat("_Smoothness");
        }
        (d.CaliperColor, d.CaliperColorMix, d.CaliperColorMetalic, d.CaliperColorSmoothness) = Read(caliperMat, d.CaliperColor, d.CaliperColorMix, d.CaliperColorMetalic, d.CaliperColorSmoothness);
        if (frontLightMat is not null) d.HeadlightColor = S(frontLightMat.GetColor("_EmissionColor"));
        if (neonMat is not null) d.NeonColor = S(neonMat.GetColor("_Color"));
        if (carPlate is not null) d.PlateText = carPlate.PlateText;
        // The first wheel stands for all of them, and without wheels the record keeps its
        // suspension values.
        if (wheels?.wheels.FirstOrDefault() is { } w)
        {
            d.SuspensionHeight = w.SpringLength;
            d.SuspensionWidth = w.Transform.LocalPosition.X;
            d.CamberRatio = w.Camber;
        }
        d.ExhaustSound1 = MixerValue(0);
        d.ExhaustSound2 = MixerValue(1);
        d.ExhaustSound3 = MixerValue(2);
        // Wheel 0 speaks for the whole set, since LoadData gives every wheel the same rim and
        // tyre.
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

    /// <summary>
    /// Passes the record's current values back when the material is missing, so capturing a car
    /// without that part does not overwrite them with zeros.
    /// </summary>
    static (SerializableColor, SerializableColor, float, float) Read(Material? m, SerializableColor c1, SerializableColor c2, float metalic, float smooth)
    {
        if (m is null) return (c1, c2, metalic, smooth);
        var p = Paint(m);
        return (S(p.c1), S(p.c2), p.metalic, p.smooth);
    }

    /// <summary>
    /// Ties the car to the garage screen, applies the stored look as the status demands and starts
    /// the lamps last. The working materials made in Awake must exist by then, or the paint has
    /// nothing to land on.
    /// </summary>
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
                // Hiding comes first, so the banner stays hidden unless the setting below shows it
                // again.
                banner?.Hide();
                // Alone on a map the only banner is the player's own: "Show My Banner" decides.
                if (Data.GetGameSetting().mineBanner) banner?.SetAllBanner(true);
                break;
            default:
                // The stored look is skipped only when the banner has a pp and isMine answers
                // false. With no banner, no pp or no isMine callback the record is loaded, because
                // a null answer also differs from false.
                if (banner?.pp is null || banner.isMine?.Invoke() != false) LoadData(carData);
                break;
        }
        start = true;
        // The lamps read their colours from the look just applied.
        GameObject.GetComponent<CarLights>()?.Init(status);
    }

    /// <summary>
    /// Pushes a record onto the car, skipping parts it does not have. It also writes to the record:
    /// decal bytes that get loaded are kept in its texture arrays.
    /// </summary>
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
        // Indices are set before the materials are shared, because CurrentRimMat reaches only the
        // visible rim. If wheels switch from rim 0 to rim 2, it is rim 2 that must receive the
        // working material.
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

    /// <summary>
    /// Captures the car into carData, stores it and makes it the state to return to. BuyButton runs
    /// this inside Data.Batch, together with the payment.
    /// </summary>
    public void SaveData()
    {
        Capture(carData, includeBanner: true);
        // LoadData takes banner and avatar from the player stats rather than the record, so the
        // captured choice has to be stored there as well.
        var stats = Data.GetPlayerStats();
        stats.banner = carData.currentBanner;
        stats.avatar = carData.currentAvatar;
        Data.SetPlayerStats(stats);
        // When SaveDecal returns null, the earlier decal reference stays in the record.
        carData.decalTexture = SaveDecal(body) ?? carData.decalTexture;
        if (body2 is not null) carData.decalTexture1 = SaveDecal(body2) ?? carData.decalTexture1;
        Data.SetCarData(carData, carName);
        // This copies the reference, not the contents: both fields now hold one object, as they do
        // after Awake, so a value written into carData also changes what MainMenu reloads.
        lastCarData = carData;
    }

    public void Buy() => SaveData();

    /// <summary>
    /// Unsaved edits sit on the materials, wheels and sounds, so applying the last record again
    /// undoes them.
    /// </summary>
    public void MainMenu() => LoadData(lastCarData);

    public void GetDataOnline(CarData d) => LoadData(d);
}
