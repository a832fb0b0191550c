using Torqueline.Engine.Core;
using Torqueline.Engine.Input;

namespace Torqueline.Game.Modes.Performance;

/// <summary>Developer keys (with Ctrl): O lets game time run, P stops it.</summary>
public sealed class GameFreezer : Component
{
    protected override void Update()
    {
        var k = InputState.Current;
        if (DeveloperKeys.Down(k, Key.O)) Time.TimeScale = 1f;
        if (DeveloperKeys.Down(k, Key.P)) Time.TimeScale = 0f;
    }
}
