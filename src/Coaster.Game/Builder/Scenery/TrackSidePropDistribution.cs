/*
 * Names the orders in which TrackSidePropPlacement.Order walks the track points.
 */
namespace Coaster.Game.Builder;

public enum TrackSidePropDistribution { Random = 0, Start = 1, Mid = 2, End = 3, User = 4 }
