namespace Coaster.Game.Shell;

/// <summary>Plays its sound once, <see cref="TimedSound.timer"/> seconds (4.5 by default) after the scene starts: the station bell.</summary>
#pragma warning disable IDE1006 // named as the game's design names it
public sealed class audioTimer : TimedSound
#pragma warning restore IDE1006
{
    public audioTimer() => timer = 4.5f;

    protected override bool Once => true;
}
