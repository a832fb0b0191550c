/*
 * Stages of a touch, judged against the previous frame.
 */
namespace Torqueline.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    /// <summary>
    /// Lasts one frame, then the touch is gone.
    /// </summary>
    Ended,
}
