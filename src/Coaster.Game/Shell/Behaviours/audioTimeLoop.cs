namespace Coaster.Game.Shell;

/// <summary>From <see cref="TimedSound.timer"/> seconds after the scene starts, plays its sound again each time it has ended: the ambience.</summary>
#pragma warning disable IDE1006 // named as the game's design names it
public sealed class audioTimeLoop : TimedSound
#pragma warning restore IDE1006
{
    protected override bool Once => false;
}
