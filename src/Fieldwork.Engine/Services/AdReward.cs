namespace Fieldwork.Engine.Services;

/// <summary>The reward a rewarded ad grants (as set up on the ad network's dashboard).</summary>
public readonly record struct AdReward(string Label, int Amount);
