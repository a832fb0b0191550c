namespace Torqueline.Game.Modes.Replays;

/// <summary>Why the drift combo broke or stepped down at a point of the attempt.</summary>
public enum ComboBreakReason : byte
{
    TooSlow,
    AngleUnderThreshold,
    WallHit,
    OffSurface,
    TimeOut,
}

/// <summary>A point of the drift timeline where the combo broke (banked) or stepped down.</summary>
public readonly record struct ComboBreak(int Step, ComboBreakReason Reason, bool Banked);
