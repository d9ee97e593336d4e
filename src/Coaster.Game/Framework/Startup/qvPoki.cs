namespace Coaster.Game.Framework;

/// <summary>Web-game-portal hooks; they have no effect on the desktop.</summary>
public static class qvPoki
{
    public static void GameLoadingStart() { }
    public static void GameLoadingFinished() { }
    public static void GamePlayStart() { }
    public static void GamePlayStop() { }
    public static void HappyTime(float happyFactor) { }
}
