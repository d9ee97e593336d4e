/*
 * Names the target that BuildProfile holds and qvSettings hands out; its numbers differ from
 * TargetStore's, where 0 is Other and Unknown is 1000, so a cast between them misreads.
 */
namespace Coaster.Game.Framework;

/// <summary>The finer store and platform target of a build.</summary>
public enum TargetAppstore
{
    Unknown = 0,
    Custom = 1,
    AppStore = 100,
    AppStoreTV = 110,
    AppStoreMac = 120,
    GooglePlay = 200,
    AmazonAppstore = 220,
    AndroidOther = 290,
    WindowsStore = 300,
    OculusMobile = 400,
    SteamPC = 500,
    SteamMac = 510,
    PCOther = 530,
    MacOther = 580,
    WebGeneric = 600,
    WebPoki = 601,
    FacebookGameroom = 800,
    FacebookWeb = 810,
}
