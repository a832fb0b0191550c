namespace Torqueline.Engine.Physics;

/// <summary>The named object layers (32 slots). Which layers collide is set per <see cref="PhysicsWorld"/>.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 1;
    public const int Trigger = 2;
    public const int Car = 3;
    public const int CarPaint = 4;
    public const int Terrain = 5;
    public const int Road = 6;
    public const int Water = 7;
    public const int UI = 8;
    public const int Wheel = 9;
    public const int Traffic = 10;
    public const int Pickup = 11;

    static readonly string[] names = Build();

    static string[] Build()
    {
        var n = new string[32];
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Trigger] = "Trigger";
        n[Car] = "Car";
        n[CarPaint] = "CarPaint";
        n[Terrain] = "Terrain";
        n[Road] = "Road";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Wheel] = "Wheel";
        n[Traffic] = "Traffic";
        n[Pickup] = "Pickup";
        for (int i = 0; i < n.Length; i++) n[i] ??= "";
        return n;
    }

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(names, name);
    }

    /// <summary>The name of a layer; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";
}
