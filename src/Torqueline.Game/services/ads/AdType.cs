namespace Torqueline.Game.Services.Ads;

/// <summary>Tag of a rewarded-advertisement request; a requester may grant a different reward per tag.</summary>
public enum AdType { Primary, Secondary }
