namespace Coaster.Game.Framework;

/// <summary>The store a build is made for.</summary>
public enum TargetStore
{
    Other = 0,
    AppStore = 1,
    GooglePlay = 2,
    AndroidCustom = 3,
    WindowsStore = 5,
    Amazon = 6,
    AppStoreTV = 7,
    OculusMobile = 10,
    Unknown = 1000,
}
