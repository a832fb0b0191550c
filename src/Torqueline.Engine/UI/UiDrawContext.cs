namespace Torqueline.Engine.UI;

/// <summary>What a widget needs to draw itself: its rectangle in window pixels, the canvas scale and the inherited alpha.</summary>
public readonly record struct UiDrawContext(UiRect Screen, float Scale, float Alpha);
