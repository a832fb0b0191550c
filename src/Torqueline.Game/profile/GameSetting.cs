namespace Torqueline.Game.Profile;

/// <summary>The player's settings; handed out as copies so listeners cannot change the stored ones.</summary>
[Serializable]
public class GameSetting
{
    public float controlSensivity;
    public Enums.ControlType controlType;
    public Enums.GraphicQuality graphicQuality;
    public Enums.SpeedType speedType;
    public Enums.GasType gasType;
    public Enums.Language language;
    public float masterSoundVolume;
    public float musicVolume;
    public float sfxVolume;
    public float voiceChatVolume;
    public bool mute;
    public int targetFps;
    public float bannerSize;
    public float UIAlpha;
    public bool mineBanner;
    public bool vibration;

    public GameSetting Copy() => (GameSetting)MemberwiseClone();
}
