/*
 * Serves as the catalogue of upgrade stages, reached by field or through Lists, which picks the
 * five lists that belong to one part. A stage is a position: entry 2 of the stats, both prices,
 * the time and the text all describe the same stage. Nothing here checks that the five lengths
 * agree, so whoever fills the table has to keep them equal.
 */
namespace Torqueline.Game.Profile;

/// <summary>
/// The upgrade stages of every part, one table for all cars. Per part five parallel lists indexed
/// by stage; the stage count is the length of the part's stats list.
/// </summary>
[Serializable]
public class CarUpgrageData
{
    public const string ResourcePath = "CarUpgrageData";

    /// <summary>
    /// With three entries here the engine has stages 0 to 2, and the four lists below need three
    /// entries as well. Insert or remove a stage at the same position in all five.
    /// </summary>
    public List<CarStats> engineStats = new();
    public List<int> engineGoldPrice = new();
    public List<int> engineMoneyPrice = new();
    public List<float> engineTimeMinute = new();
    public List<string> engineDis = new();

    public List<CarStats> turboStats = new();
    public List<int> turboGoldPrice = new();
    public List<int> turboMoneyPrice = new();
    public List<float> turboTimeMinute = new();
    public List<string> turboDis = new();

    public List<CarStats> TransmissionStats = new();
    public List<int> TransmissionGoldPrice = new();
    public List<int> TransmissionMoneyPrice = new();
    public List<float> TransmissionTimeMinute = new();
    public List<string> TransmissionDis = new();

    public List<CarStats> weightStats = new();
    public List<int> weightGoldPrice = new();
    public List<int> weightMoneyPrice = new();
    public List<float> weightTimeMinute = new();
    public List<string> weightDis = new();

    public List<CarStats> SuspensionStats = new();
    public List<int> SuspensionGoldPrice = new();
    public List<int> SuspensionMoneyPrice = new();
    public List<float> SuspensionTimeMinute = new();
    public List<string> SuspensionDis = new();

    /// <summary>
    /// As with the other parts, these lists are reachable by part only through the switch in Lists.
    /// A new part needs its own five lists, an enum member and a case there; without the case Lists
    /// throws. The tuples hold the lists themselves, not copies, so changing a returned list
    /// changes the table.
    /// </summary>
    public List<CarStats> GridStats = new();
    public List<int> GridGoldPrice = new();
    public List<int> GridMoneyPrice = new();
    public List<float> GridTimeMinute = new();
    public List<string> GridDis = new();

    /// <summary>The five lists of one part, in catalogue order.</summary>
    public (List<CarStats> stats, List<int> goldPrice, List<int> moneyPrice, List<float> timeMinute, List<string> dis) Lists(UpgradeData.UpgradePart part) => part switch
    {
        UpgradeData.UpgradePart.Engine => (engineStats, engineGoldPrice, engineMoneyPrice, engineTimeMinute, engineDis),
        UpgradeData.UpgradePart.Turbo => (turboStats, turboGoldPrice, turboMoneyPrice, turboTimeMinute, turboDis),
        UpgradeData.UpgradePart.Transmission => (TransmissionStats, TransmissionGoldPrice, TransmissionMoneyPrice, TransmissionTimeMinute, TransmissionDis),
        UpgradeData.UpgradePart.Weight => (weightStats, weightGoldPrice, weightMoneyPrice, weightTimeMinute, weightDis),
        UpgradeData.UpgradePart.Suspension => (SuspensionStats, SuspensionGoldPrice, SuspensionMoneyPrice, SuspensionTimeMinute, SuspensionDis),
        UpgradeData.UpgradePart.Grid => (GridStats, GridGoldPrice, GridMoneyPrice, GridTimeMinute, GridDis),
        _ => throw new ArgumentOutOfRangeException(nameof(part)),
    };
}
