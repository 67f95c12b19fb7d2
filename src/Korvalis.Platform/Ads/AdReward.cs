namespace Korvalis.Platform.Ads;

/// <summary>What a watched rewarded video grants, as the network reports it.</summary>
public readonly record struct AdReward(string Type, double Amount);
