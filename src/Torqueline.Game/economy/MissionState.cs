namespace Torqueline.Game.Economy;

/// <summary>Where a mission stands, derived from its counter, step and rewarded steps.</summary>
public enum MissionState { Working, Claimable, Finished }
