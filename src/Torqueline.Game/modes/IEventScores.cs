namespace Torqueline.Game.Modes;

/// <summary>The event's scorers as the results screen and the mode manager read and clear them.</summary>
public interface IEventScores
{
    /// <summary>Banked drift points.</summary>
    float Drift { get; set; }
    /// <summary>The drift still running, not yet banked.</summary>
    float CurrentDriftPoint { get; set; }
    float Flight { get; set; }
    /// <summary>Top-speed points.</summary>
    float Hight { get; set; }
    /// <summary>The drift meter's points as submitted online.</summary>
    float DriftPointReal { get; }
    /// <summary>Drops the running drift without banking it.</summary>
    void ResetDriftMeter();
}
