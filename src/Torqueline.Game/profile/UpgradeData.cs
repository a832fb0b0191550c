using Torqueline.Engine.Core;

namespace Torqueline.Game.Profile;

/// <summary>
/// The upgrade screen. Only the part enumeration lives here; the profile stores upgrade levels
/// under its member names, and the screen itself adds to this class.
/// </summary>
public partial class UpgradeData : Component
{
    public enum UpgradePart { Engine, Turbo, Transmission, Weight, Suspension, Grid }
}
