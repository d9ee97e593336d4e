/*
 * Chooses whether DynamicScenery stops at the first fitting item.
 */
namespace Coaster.Game.Builder;

public enum DynamicSceneryMode { KeepFirst = 0, KeepAll = 1 }
