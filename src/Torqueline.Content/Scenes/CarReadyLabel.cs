using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;

namespace Torqueline.Content.Scenes;

/// <summary>Tells a placeholder map's player when the car loader has spawned the car.</summary>
public sealed class CarReadyLabel : Component
{
    public Text? label;

    protected override void OnEnable() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnDisable() => SceneCarLoader.onReadyCar -= OnReadyCar;

    void OnReadyCar(GameObject car)
    {
        if (label is not null) label.text = "Car ready: " + car.Name.Replace("(Clone)", "");
    }
}
