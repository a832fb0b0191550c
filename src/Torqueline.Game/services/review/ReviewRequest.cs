namespace Torqueline.Game.Services.Review;

/// <summary>The answer to a review-flow request: the information to launch with, or the error's name.</summary>
public sealed record ReviewRequest(object? Info, string? Error);
