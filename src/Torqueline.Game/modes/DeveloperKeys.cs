using Torqueline.Engine.Input;

namespace Torqueline.Game.Modes;

/// <summary>
/// The developer keys are their letters held with Ctrl: plain G, M, L and R drive the car
/// (gearbox, drive mode, lights, radio), so the same letters alone must not also cheat or restart.
/// </summary>
public static class DeveloperKeys
{
    public static bool ModifierHeld(InputState input) => input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);

    /// <summary>Pressed this frame with Ctrl held.</summary>
    public static bool Down(InputState input, Key key) => ModifierHeld(input) && input.GetKeyDown(key);
}
