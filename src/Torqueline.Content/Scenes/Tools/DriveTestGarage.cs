/*
 * Holds the showroom's car names and replaces the live car when a key steps through them. Show
 * does the swap and then points the camera and the HUD at the new car, so neither keeps following
 * the destroyed one.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Game.Vehicle;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>Swaps the car on the drive-test pad: Page Down for the next car of the showroom, Page Up for the one before.</summary>
public sealed class DriveTestGarage : Component
{
    public List<string> carNames = new();
    public List<string> displayNames = new();
    public int index;
    public GameObject? car;
    public DriveTestCamera? view;
    public DriveTestHud? hud;
    public Vector3 start = new(0f, 0.1f, -50f);

    protected override void Update()
    {
        if (carNames.Count == 0) return;
        var keys = InputState.Current;
        int step = keys.GetKeyDown(Key.PageDown) ? 1 : keys.GetKeyDown(Key.PageUp) ? -1 : 0;
        // Adding the count keeps the index from going negative: with five cars, 0 - 1 + 5 gives 4,
        // the last car.
        if (step != 0) Show((index + step + carNames.Count) % carNames.Count);
    }

    public void Show(int i)
    {
        var template = Resources.LoadTemplate(CarTemplate.ResourceFolder + carNames[i]);
        // Leaving before anything changes keeps the present car and index when the template can't
        // be loaded.
        if (template is null) return;
        index = i;
        if (car is not null) Destroy(car);
        car = Instantiate(template, start, Quaternion.Identity);
        var physics = car.GetComponent<CarPhysics>();
        if (view is not null) view.target = car.Transform;
        if (hud is not null) { hud.car = physics; hud.carName = i < displayNames.Count ? displayNames[i] : carNames[i]; }
    }
}
