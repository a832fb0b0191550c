namespace Torqueline.Game.Services.Notifications;

/// <summary>The offer on the confirmation panel.</summary>
public enum PanelType
{
    Instagram = 0,
    Yotube = 1,
    Discord = 2,
    Review = 3,
}
