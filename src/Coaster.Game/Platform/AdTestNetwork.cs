namespace Coaster.Game.Platform;

/// <summary>What the ads-mediation stand-in's local test network answers.</summary>
public enum AdTestNetwork
{
    /// <summary>No network: without an app key nothing initialises, and nothing ever loads.</summary>
    None = 0,
    /// <summary>Interstitials load 0.5 s after the request; a rewarded video is available 1 s after init.</summary>
    Fill = 1,
    /// <summary>Every load fails with "no fill" after 0.5 s; no video.</summary>
    NoFill = 2,
}
