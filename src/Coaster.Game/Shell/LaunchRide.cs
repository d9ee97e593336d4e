namespace Coaster.Game.Shell;

/// <summary>A ride the launch asks to open ("--open-ride"): the stand-in for a link or notification that starts the game.</summary>
public sealed record LaunchRide(string RideId);
