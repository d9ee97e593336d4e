/*
 * Holds element names as compile-time constants, each spelled like its identifier; an assembly
 * that uses one copies the text, so a changed value reaches it only on rebuild.
 */
namespace Coaster.Game.Shell;

/// <summary>The names of the main menu's elements that scripts and tests press.</summary>
public static class MenuButtons
{
    public const string NewRide = "NewRide";
    public const string TabFeatured = "TabFeatured";
    public const string TabWUX = "TabWUX";
    public const string TabMore = "TabMore";
    public const string Settings = "Settings";
    public const string AccountButton = "AccountButton";
    public const string ConfirmDelete = "ConfirmDelete";
    public const string CancelDelete = "CancelDelete";
    public const string MyRidesTab = "MyRidesTab";
    public const string MyLikesTab = "MyLikesTab";
    /// <summary>
    /// Following, followers, explore and ranking have click handlers in DashboardNormalStandAlone,
    /// not in DashboardNormal.
    /// </summary>
    public const string MyFollowingTab = "MyFollowingTab";
    public const string MyFollowersTab = "MyFollowersTab";
    public const string Explore = "Explore";
    public const string Ranking = "Ranking";
}
