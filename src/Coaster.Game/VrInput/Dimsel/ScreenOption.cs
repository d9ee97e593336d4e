/*
 * Names a two-way choice, with each value's number fixed explicitly.
 */
namespace Coaster.Game.VrInput;

public enum ScreenOption
{
    FixedSize = 0,
    FullScreen = 1,
}
