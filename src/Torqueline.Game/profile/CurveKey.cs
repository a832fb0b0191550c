namespace Torqueline.Game.Profile;

/// <summary>One key of an authored response curve (time, value and the tangents either side).</summary>
[Serializable]
public class CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
}
