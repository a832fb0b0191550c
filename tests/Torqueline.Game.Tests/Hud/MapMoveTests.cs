/*
 * Feeds MapMove mouse and touch positions one frame at a time and checks the drag it reports. The
 * helper Frame sends the input and then steps Host, so a delta compares the last two calls.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

public class MapMoveTests : GameTest
{
    readonly InputFrame device = new();

    void Frame(Vector2 mouse, bool touch = false)
    {
        device.MousePosition = mouse;
        // One input object serves the whole test, so the old touch is cleared first; a call
        // without touch thereby lifts the finger.
        device.Touches.Clear();
        if (touch) device.Touches[0] = mouse;
        InputState.Current.BeginFrame(device);
        Host.Step();
    }

    [Fact]
    public void A_held_mouse_moves_by_last_minus_current_and_nothing_once_released()
    {
        var m = new GameObject("Move").AddComponent<MapMove>();
        Frame(new Vector2(100, 100));
        m.EventMouseDown();
        Frame(new Vector2(130, 90));
        Assert.Equal(new Vector2(-30, 10), m.DeltaPos);
        Frame(new Vector2(130, 90));
        Assert.Equal(Vector2.Zero, m.DeltaPos);
        Frame(new Vector2(120, 95));
        Assert.Equal(new Vector2(10, -5), m.DeltaPos);
        m.EventMouseUp();
        Frame(new Vector2(0, 0));
        Assert.Equal(Vector2.Zero, m.DeltaPos);
    }

    [Fact]
    public void A_finger_moves_the_map_with_it_sideways_and_against_it_vertically_and_the_last_value_stays()
    {
        var m = new GameObject("Move").AddComponent<MapMove>(c => c.touchScreen = true);
        Frame(new Vector2(100, 100), touch: true);
        Frame(new Vector2(130, 90), touch: true);
        // Sideways the delta is last minus current, 100 − 130 = −30, but vertically it is current
        // minus last, 90 − 100 = −10.
        Assert.Equal(new Vector2(-30, -10), m.DeltaPos);
        Frame(new Vector2(130, 90));              // the finger lifts: one last touch that did not move
        Frame(new Vector2(130, 90));
        // A value set by hand shows whether a frame without touches writes to the delta; it must
        // survive unchanged.
        m.deltaPos = new Vector2(5, 5);
        Frame(new Vector2(300, 300));             // no touch at all: the mouse is not read
        Assert.Equal(new Vector2(5, 5), m.DeltaPos);
    }
}
