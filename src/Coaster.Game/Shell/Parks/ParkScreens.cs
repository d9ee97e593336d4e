/*
 * Builds one screen layout for two scenes, with the leaderboardMode flag choosing between them.
 * ExploreScene and RankingScene only pass the flag to ParkScreens.Build, which creates a
 * UIExploreManager, adds either the search controls or the ranking tabs, and then the status line,
 * the park list and the ride list. The controls call methods of the manager, while the lists and
 * their template tiles go to a UIParkRideList on the same object.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// The layout of "explore" and "ranking": a title with Back, the search (or the two ranking tabs), the player's park
/// name, a busy line, the horizontal park list, a divider and the chosen park's rides.
/// </summary>
public static class ParkScreens
{
    public const string ParkListName = "ParkList", RideListName = "RideList", DividerName = "Divider";
    // A tile's height and the scroll view's margins and bar.
    private static float ParkListHeight => UIParkTile.Size.y + 36;
    /// <summary>
    /// Based on MenuScreens.RideTileSize because the list's template comes from
    /// MenuScreens.RideTile; a different template needs a different height here.
    /// </summary>
    private static float RideListHeight => MenuScreens.RideTileSize.y + 36;

    /// <summary>
    /// The mode decides which manager fields get set. Explore fills inputSearch and buttonSearch;
    /// ranking fills buttonScore, buttonFollowers and rootNoRank. The other mode's fields are left
    /// untouched, so code reading them has to allow for that.
    /// </summary>
    public static UIExploreManager Build(bool leaderboardMode)
    {
        var stage = SceneStage.Create(ShellEntry.Background).Sun().Ui();
        ShellEntry.Ensure();
        var canvas = stage.ui!;
        // On a 1280 x 720 canvas this leaves a margin of 16 on every side: 16 + 1248 + 16 = 1280
        // and 16 + 688 + 16 = 720.
        var screen = UILayout.TitledPanel(canvas, leaderboardMode ? "Park ranking" : "Explore parks", 10, new RectOffset(24, 24, 18, 18),
            accent: UIStyle.Warm, name: "ParksScreen").Place(UILayout.TopLeft, new Vector2(16, -16), new Vector2(1248, 688));
        // Created before the controls because Search and Tabs bind their buttons to this
        // instance's methods.
        var manager = screen.gameObject.AddComponent<UIExploreManager>();
        manager.leaderboardMode = leaderboardMode;

        // One row of controls, one hint line and the gap of 4 used by the Controls column. The
        // hint's font size, FontSize - 6, is repeated in Search and Tabs and has to change
        // together with this sum.
        var top = UILayout.Row(screen, 12, name: "TopRow").Prefer(height: UIStyle.ControlHeight + UILayout.LineHeight(UIStyle.FontSize - 6) + 4);
        var left = UILayout.Column(top, 4, name: "Controls").Prefer(flexibleWidth: 1);
        if (leaderboardMode) Tabs(left, manager);
        else Search(left, manager);
        // The badge keeps a fixed width of 520, and the controls column takes whatever is left.
        UIMyParkBadge.Create(top).Prefer(520, flexibleWidth: 0);

        // The busy, no-rank and no-results labels share one row of fixed height, so switching them
        // on or off does not move the lists below. The manager receives their objects.
        var status = UILayout.Row(screen, 12, name: "Status").Prefer(height: UILayout.LineHeight(UIStyle.FontSize));
        manager.rootSearchingBusy = Named(UILayout.Label(status, leaderboardMode ? "Loading the ranking..." : "Searching...", UIStyle.FontSize, UIStyle.TextDim), "Busy").gameObject;
        if (leaderboardMode)
            manager.rootNoRank = Named(UILayout.Label(status, "You have no rank yet: here are the best parks. Publish rides to climb!", UIStyle.FontSize - 2, UIStyle.Warm), "NoRank").gameObject;
        string none = leaderboardMode ? "No park is in this ranking yet." : "No park by that name. Try another search.";
        manager.rootNoResults = Named(UILayout.Label(status, none, UIStyle.FontSize - 2, UIStyle.Warm), "NoResults").gameObject;

        // The list component gets the outer holders as its roots, so switching one off takes the
        // scroll view with it. The template tiles are built inside the scroll content.
        var lists = screen.gameObject.AddComponent<UIParkRideList>();
        var parkHolder = UIFactory.Element(ParkListName, screen, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(height: ParkListHeight);
        var parks = UILayout.ScrollRow(parkHolder, 12);
        lists.rootParkList = parkHolder.gameObject;
        lists.parkTemplate = UIParkTile.Create(parks);

        // Within the 34 units of height the caption sits at the top, and the short accent line
        // lies 4 units above the bottom edge.
        var divider = UIFactory.Element(DividerName, screen, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(height: 34);
        var caption = UIFactory.Label(divider, "RIDES OF THIS PARK", UIStyle.FontSize - 4, TextAnchor.UpperLeft, UIStyle.TextDim);
        caption.rectTransform.Stretch();
        caption.raycastTarget = false;
        var line = UIFactory.Panel(divider, "Line", UILayout.BottomLeft, new Vector2(0, 4), new Vector2(56, 4), UIStyle.Warm);
        line.sprite = null;
        line.raycastTarget = false;
        lists.rootDivider = divider.gameObject;

        var rideHolder = UIFactory.Element(RideListName, screen, UILayout.TopLeft, Vector2.zero, Vector2.zero).Prefer(height: RideListHeight);
        var rides = UILayout.ScrollRow(rideHolder, 12);
        lists.rootRideList = rideHolder.gameObject;
        // The manager is passed where the VR menu passes its DashboardVR, so this screen's manager
        // serves as the tile's menu.
        lists.rideTemplate = MenuScreens.RideTile(rides, "RideTile", MenuSections.Park, manager);
        UILayout.Flexible(screen);

        var panels = canvas.gameObject.AddComponent<PanelStack>();
        panels.root = screen.gameObject;
        // Escape is the screen's own (it leaves for the menu); the stack's Back has nothing under the screen to go to.
        panels.backPressed = static () => false;
        return manager;
    }

    /// <summary>
    /// Submitting the field and pressing Search both run ClickSearch. The submitted text is dropped
    /// by the listener, so the manager has to get it through inputSearch.
    /// </summary>
    private static void Search(Transform column, UIExploreManager manager)
    {
        var row = UILayout.Row(column, 8, name: "SearchRow").Prefer(height: UIStyle.ControlHeight);
        Named(UILayout.Button(row, "Back", manager.CloseExplorer, UIStyle.PanelLight, 90), "Back");
        var field = UIFactory.InputField(row, "Search parks by name", UILayout.TopLeft, Vector2.zero, Vector2.zero);
        field.name = "SearchField";
        // With a preferred width of 0 and a flexible width of 1, the field fills the space left by
        // the three fixed-width buttons.
        field.Prefer(0, UIStyle.ControlHeight, 1);
        field.onSubmit.AddListener(_ => manager.ClickSearch());
        manager.inputSearch = field;
        manager.buttonSearch = Named(UILayout.Button(row, "Search", manager.ClickSearch, UIStyle.Accent, 120), "SearchButton");
        Named(UILayout.Button(row, "Ranking", static () => SceneManager.LoadScene(SceneNames.Ranking), UIStyle.PanelLight, 120), "OpenRanking");
        UILayout.Label(column, "Try a name, or @top, @new and @followers for the rankings.", UIStyle.FontSize - 6, UIStyle.TextDim);
    }

    /// <summary>
    /// The spacer after the two tabs pushes the Search button to the far end of the row. That
    /// button loads the explore scene instead of switching the mode of this one.
    /// </summary>
    private static void Tabs(Transform column, UIExploreManager manager)
    {
        var row = UILayout.Row(column, 8, name: "Tabs").Prefer(height: UIStyle.ControlHeight);
        Named(UILayout.Button(row, "Back", manager.CloseExplorer, UIStyle.PanelLight, 90), "Back");
        manager.buttonScore = Tab(row, "TOP SCORE", "TabScore", manager.ClickTopScores);
        manager.buttonFollowers = Tab(row, "MOST FOLLOWERS", "TabFollowers", manager.ClickMostFollowers);
        UILayout.Flexible(row);
        Named(UILayout.Button(row, "Search", static () => SceneManager.LoadScene(SceneNames.Explore), UIStyle.PanelLight, 110), "OpenExplore");
        UILayout.Label(column, "The best parks by likes and views, or by followers.", UIStyle.FontSize - 6, UIStyle.TextDim);
    }

    /// <summary>A tab: its image takes the tint the manager gives it (white, or blue while chosen).</summary>
    private static Image Tab(Transform row, string label, string name, Action click) =>
        Named(UILayout.Button(row, label, click, Color.white, 220), name).image!;

    /// <summary>
    /// Returns the component with its own type, so a control can be created, named and used in one
    /// expression, as in Tab, where the button's image is read straight from the result.
    /// </summary>
    private static T Named<T>(T component, string name) where T : Component
    {
        component.name = name;
        return component;
    }
}

/// <summary>"explore": search the parks by name, see a park's rides, follow it, and name the player's own park.</summary>
[ExtraScene]
public sealed class ExploreScene : SceneBuilder
{
    public override string Name => SceneNames.Explore;

    /// <summary>
    /// The returned manager is not needed here, as it stays in the scene as a component of the
    /// screen object.
    /// </summary>
    public override void Build() => ParkScreens.Build(leaderboardMode: false);
}

/// <summary>"ranking": the park ranking by score and by followers, around the player when the player has a place.</summary>
[ExtraScene]
public sealed class RankingScene : SceneBuilder
{
    public override string Name => SceneNames.Ranking;

    public override void Build() => ParkScreens.Build(leaderboardMode: true);
}
