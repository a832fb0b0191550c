using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy;

/// <summary>The mission rules shared by the screen, its rows and the claims.</summary>
public static class MissionRules
{
    public static int Threshold(GameData.Mission m) =>
        m.missionStep.Count == 0 ? 0 : m.missionStep[Math.Clamp(m.currentStep, 0, m.missionStep.Count - 1)];

    public static MissionState State(GameData.Mission m)
    {
        if (m.isGifted != m.currentStep) return MissionState.Finished;
        return m.currentIndex >= Threshold(m) ? MissionState.Claimable : MissionState.Working;
    }

    /// <summary>
    /// Pays the reward of the current step and opens the next step, or finishes the mission after
    /// the last one. Only a claimable mission pays: a working or finished one is left alone.
    /// Returns the step that was paid, or -1.
    /// </summary>
    public static int Claim(GameData.Mission m)
    {
        int steps = m.missionStep.Count;
        if (m.currentStep >= steps || State(m) != MissionState.Claimable) return -1;
        int paid = m.currentStep;
        if (paid < m.giftTypeId.Count) Data.InventoryAddItem(m.giftTypeId[paid], 1);
        if (paid < steps - 1)
        {
            m.currentStep += 1;
            m.isGifted = m.currentStep;
        }
        else
        {
            m.isGifted = steps;
        }
        return paid;
    }
}
