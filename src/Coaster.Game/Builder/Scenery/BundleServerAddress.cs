namespace Coaster.Game.Builder;

/// <summary>Where the builder's bundles come from when the build profile names no server: a backend server's "bundles/" folder.</summary>
public sealed record BundleServerAddress(string Url);
