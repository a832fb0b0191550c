using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Customization.Setters;
using P = Torqueline.Game.Profile.Enums.CustomizePart;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>Names the rim or tyre style the style panel shows; the car itself, with the camera at its wheel, is the preview.</summary>
internal sealed class MainMenuStyleName : Component
{
    public SetMesh? mesh;
    public Text? label;

    /// <summary>The table key of a style, from the object that carries it.</summary>
    public static string KeyOf(string objectName) => objectName switch
    {
        "RimFactory" or "RimSpoke" => "Factory Rims",
        "RimMesh" => "Mesh Rims",
        "RimDish" => "Dish Rims",
        "TyreFactory" or "TyreRoad" => "Road Tyres",
        "TyreWide" => "Wide Tyres",
        _ => "",
    };

    protected override void Update()
    {
        if (mesh is null || label is null || CarCustomizeUIManager.Instance?.carCustomize is not { } car || car.customizeWheel.Length == 0) return;
        var wheel = car.customizeWheel[0];
        var styles = car.customizePart == P.TireType ? wheel.tire : wheel.rims;
        var key = mesh.meshIndex >= 0 && mesh.meshIndex < styles.Length && styles[mesh.meshIndex] is { } style ? KeyOf(style.Name) : "";
        label.text = key.Length == 0 ? "" : Torqueline.Game.Economy.Localize.Text(key);
    }
}
