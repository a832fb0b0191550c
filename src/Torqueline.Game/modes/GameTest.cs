using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>Developer keys (with Ctrl): G adds 1000 gold, M 10000 money, L one player level.</summary>
public sealed class GameTest : Component
{
    protected override void Update()
    {
        var k = InputState.Current;
        if (DeveloperKeys.Down(k, Key.G)) Data.Gold = 1000;
        if (DeveloperKeys.Down(k, Key.M)) Data.Money = 10000;
        if (DeveloperKeys.Down(k, Key.L)) Data.Level = Data.Level + 1;
    }
}
