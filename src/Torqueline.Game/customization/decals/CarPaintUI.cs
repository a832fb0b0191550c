using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization.Setters;

namespace Torqueline.Game.Customization.Decals;

/// <summary>
/// The paint panel of the customization screen: while it is open the painting camera is on and
/// the painter previews; its sliders and tint picker set the stamp, its pages hold the pictures.
/// </summary>
public sealed class CarPaintUI : Component
{
    public const float ScaleRange = 5f;

    public Slider? scale, rot, opasity;
    public SetSingleColor? singleColor;
    public List<GameObject> decals = new();
    public DecalManager? decalManager;
    /// <summary>Shown while the mirror is on; optional.</summary>
    public GameObject? mirrorIndicator;
    /// <summary>Runs each time the panel opens (the screen refills its picture pages here).</summary>
    public Action? onOpen;

    DecalManager? Manager => decalManager ?? DecalManager.Instance;

    protected override void OnEnable()
    {
        if (Manager is not { } m) return;
        m.Bind(CarCustomizeUIManager.Instance?.carCustomize);
        m.DecalActive = true;
        onOpen?.Invoke();
    }

    protected override void OnDisable()
    {
        if (Manager is not { } m) return;
        m.DecalActive = false;
        m.DecalMirrorActive = false;
    }

    protected override void Update()
    {
        if (Manager is not { } m) return;
        if (scale is not null) m.DecalScale = new Vector3(ScaleRange * scale.value);
        if (rot is not null) m.DecalAngle = rot.value;
        if (opasity is not null) m.DecalOpasity = opasity.value;
        if (singleColor is not null) m.DecalColor = singleColor.color;
        mirrorIndicator?.SetActive(m.DecalMirrorActive);
    }

    public void DecalMirorButton()
    {
        if (Manager is { } m) m.DecalMirrorActive = !m.DecalMirrorActive;
    }

    public void DecalPress() => Manager?.DecalPress();

    public void DecalSave() => Manager?.DecalSave();

    /// <summary>Takes back the last stamp.</summary>
    public void DecalUndo() => Manager?.Undo();

    /// <summary>Removes every decal from the car.</summary>
    public void DecalClear() => Manager?.Clear();

    public void OpenDecal(int index)
    {
        for (int i = 0; i < decals.Count; i++) decals[i]?.SetActive(i == index);
    }
}
