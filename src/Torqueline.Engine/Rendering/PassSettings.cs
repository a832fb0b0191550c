namespace Torqueline.Engine.Rendering;

/// <summary>When a renderer pass runs in the frame.</summary>
public enum RenderPassEvent
{
    AfterRenderingOpaques,
    AfterRenderingTransparents,
}

/// <summary>The glow pass's settings: buffer size, blur, strength and the glow's colour.</summary>
public sealed class PassSettings
{
    public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingTransparents;
    /// <summary>The blur buffers are the camera's size divided by this (1: full size).</summary>
    public int downsample = 1;
    /// <summary>Taps each side of a blur step ("_BlurCount").</summary>
    public int blurCount = 2;
    /// <summary>Horizontal-then-vertical blur rounds.</summary>
    public int renderCount = 4;
    /// <summary>Tap spacing of the blur ("_BlurSize"): 0.1 is one buffer texel.</summary>
    public float UVScale = 0.1f;
    public float bloomIntensity = 2f;
    /// <summary>Brightness above which a pixel glows ("_BloomStart").</summary>
    public float bloomStart = 0.8f;
    /// <summary>The glow's tint as hue (0..1 round the wheel), saturation and value ("_ColorHSV").</summary>
    public float H, S, V = 1f;
}
