namespace Torqueline.Game.Economy;

/// <summary>The three mission lists of the missions screen.</summary>
public enum MissionList { AllTime, Daily, Weekly }
