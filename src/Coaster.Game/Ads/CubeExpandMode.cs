/*
 * Gives the two expansion modes of a cube fixed numeric values.
 */
namespace Coaster.Game.Ads;

public enum CubeExpandMode { UserInteraction = 0, AutoExpand = 1 }
