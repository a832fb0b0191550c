/*
 * Fills the palette once, in Start: each template found in the probe folder is recorded in
 * probeList and gets a button cloned from UIItem under this object. Templates must be registered
 * before Start runs, because the folder isn't read again here.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes.Levels;

/// <summary>The probe palette: one button per probe template found under the probe folder.</summary>
public sealed class ProbeList : Component
{
    public GameObject? UIItem;
    public List<GameObject> probeList = new();

    protected override void Start()
    {
        foreach (var (_, template) in Resources.LoadAllTemplates(LevelLoader.ProbeFolder))
        {
            probeList.Add(template);
            AddProbeItem(template);
        }
    }

    public ProbeButton? AddProbeItem(GameObject probeItem)
    {
        // Without a UIItem the templates are still listed, but no buttons appear.
        if (UIItem is null) return null;
        var button = Instantiate(UIItem, Transform);
        button.Transform.LocalScale = Vector3.One;
        button.Transform.LocalPosition = Vector3.Zero;
        var probeButton = button.GetComponent<ProbeButton>() ?? button.AddComponent<ProbeButton>();
        probeButton.referanceObj = probeItem;
        return probeButton;
    }
}
