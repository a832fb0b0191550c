using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;

namespace Torqueline.Game.Modes.Hud;

/// <summary>Drag input of the full map: a finger moves it horizontally with and vertically against the drag, a mouse on both axes.</summary>
public sealed class MapMove : Component
{
    public Vector2 deltaPos;
    public bool mousePrees;
    public Vector2 lastPos;
    /// <summary>Read real touches instead of the mouse.</summary>
    public bool touchScreen;

    public Vector2 DeltaPos => deltaPos;

    public void EventMouseDown()
    {
        mousePrees = true;
        lastPos = InputState.Current.MousePosition;
    }

    public void EventMouseUp() => mousePrees = false;

    protected override void Update()
    {
        var input = InputState.Current;
        if (touchScreen)
        {
            if (input.TouchCount > 0)
            {
                var d = input.GetTouch(0).DeltaPosition;
                deltaPos = new Vector2(-d.X, d.Y);
            }
            return;
        }
        if (mousePrees)
        {
            var now = input.MousePosition;
            deltaPos = lastPos - now;
            lastPos = now;
        }
        else
        {
            deltaPos = Vector2.Zero;
        }
    }
}
