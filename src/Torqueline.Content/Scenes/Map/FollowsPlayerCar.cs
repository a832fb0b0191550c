using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Content.Scenes.Map;

/// <summary>
/// Points the overview map at the player's car (also when the car was ready before the map was
/// shown) and turns its arrow the way the car faces on the north-up picture.
/// </summary>
public sealed class FollowsPlayerCar : Component
{
    Minimap? map;

    protected override void OnEnable()
    {
        map = GetComponent<Minimap>();
        SceneCarLoader.onReadyCar += Follow;
        if (SceneCarLoader.Instance?.ReadyCar is { } car) Follow(car);
    }

    protected override void OnDisable() => SceneCarLoader.onReadyCar -= Follow;

    void Follow(GameObject car)
    {
        if (map is not null) map.player = car.Transform;
    }

    protected override void LateUpdate()
    {
        if (map?.player is { } car && !car.GameObject.IsDestroyed && map.playerIcon is { } icon)
            icon.Transform.LocalRotation = MathEx.Euler(0f, 0f, -car.Yaw);
    }
}
