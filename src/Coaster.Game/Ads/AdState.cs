/*
 * Grades ad readiness in steps of ten, from Unavailable to AdReady.
 */
namespace Coaster.Game.Ads;

public enum AdState { Unavailable = 0, NoAd = 10, Loading = 20, AdReady = 30 }
