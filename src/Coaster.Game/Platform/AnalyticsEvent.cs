namespace Coaster.Game.Platform;

/// <summary>One custom event as the analytics service received it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Data);
