using System.Text.Json.Serialization;

namespace Torqueline.Engine.Physics;

/// <summary>One key of a <see cref="FloatCurve"/>: a value at a time with the slopes arriving and leaving.</summary>
public struct CurveKey
{
    [JsonInclude] public float time;
    [JsonInclude] public float value;
    [JsonInclude] public float inTangent;
    [JsonInclude] public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
