/*
 * Builds the VR menu scene in code and wires it into one DashboardVR component. Build sets up the
 * floor and the camera rig first, because both world-space canvases need that camera, then lays
 * out the ready-made rides beside a column of ride rows. Row makes a titled strip and registers it
 * in menu.rows, and RideRow fills such a strip with tiles for one menu section. Each button made
 * here also gets GazeFeedback, and the finished objects are handed to the menu's fields, through
 * which it can reach them at run time.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.VrInput;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// "channels-vr": a world-space menu a few metres before the viewer, its rows of slots picked by gaze; the viewer
/// turns VR on.
/// </summary>
[ExtraScene]
public sealed class VrMenuScene : SceneBuilder
{
    /// <summary>
    /// Shared by the video row, the player's own rides and each row from RideRow, so a change here
    /// widens all of them inside the fixed canvas width.
    /// </summary>
    public const int SlotsPerRow = 4;
    /// <summary>Metres from the eyes to the menu.</summary>
    public const float Distance = 3f;
    /// <summary>Metres per canvas unit: the menu is 3.6 m wide, its tiles large enough to read through the lenses.</summary>
    public const float Scale = 0.0028f;
    /// <summary>
    /// Canvas units, not metres: 1300 x 780 times Scale gives about 3.64 m by 2.18 m. Seen from 3 m
    /// away that is roughly 62 degrees across, so a larger size makes the viewer turn the head
    /// further.
    /// </summary>
    public static readonly Vector2 Size = new(1300, 780);
    /// <summary>
    /// The scene name is both what the button passes to Click3dRide and the end of the button's
    /// object name; the title is only shown.
    /// </summary>
    public static readonly (string Scene, string Title)[] Rides =
        [(SceneNames.RideSteel, "Steel coaster"), (SceneNames.RideMusic, "Music ride"), (SceneNames.RideFantasy, "Fantasy ride")];
    /// <summary>
    /// The rig and the menu canvas are both placed from this point, so moving it carries the menu
    /// along with the viewer.
    /// </summary>
    public static readonly Vector3 EyePosition = new(0f, 1.6f, 0f);

    public override string Name => SceneNames.ChannelsVr;

    public override void Build()
    {
        var stage = SceneStage.Create(ShellEntry.Background).Sun();
        ShellEntry.Ensure();
        var floor = Primitives.Create(PrimitiveType.Plane, "Floor");
        floor.transform.localScale = new Vector3(6f, 1f, 6f);
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { name = "vr-menu-floor", color = new Color(0.12f, 0.15f, 0.22f) };

        var rig = new GameObject("VR Rig");
        rig.transform.position = EyePosition;
        var camera = stage.camera;
        // The camera joins the rig without keeping its world pose, and the next two lines clear
        // its local one. It therefore sits exactly at EyePosition, facing along the rig's forward
        // axis towards the menu.
        camera.transform.SetParent(rig.transform, false);
        camera.transform.localPosition = Vector3.zero;
        camera.transform.localRotation = Quaternion.identity;
        var viewer = camera.gameObject.AddComponent<UniversalVRViewer>();
        viewer.startMode = StartMode.On;
        viewer.defaultReticle = GazeReticle.Create(camera.transform);
        rig.AddComponent<CenterViewDirectionVR>()._vrCam = viewer;

        var menu = new GameObject("Menu").AddComponent<DashboardVR>();
        var canvas = UIFactory.Canvas("UI", RenderMode.WorldSpace);
        canvas.worldCamera = camera;
        // Works out as (0, 1.6, 0) + (0, -0.15, 3) = (0, 1.45, 3), a little below eye level.
        canvas.transform.position = EyePosition + new Vector3(0f, -0.15f, Distance);
        canvas.transform.localScale = Vector3.one * Scale;
        RectTransform.Of(canvas.gameObject).sizeDelta = Size;
        UIFactory.EventSystem();

        var frame = UILayout.TitledPanel(canvas.transform, "Coaster VR", 10, new RectOffset(28, 28, 20, 24), accent: UIStyle.Warm, name: "MenuPanel");
        frame.Place(UILayout.Centre, Vector2.zero, Size);
        UILayout.Label(frame, "Look at a ride and hold your gaze, or tap, to ride it.", UIStyle.FontSize - 2, UIStyle.TextDim);
        var columns = UILayout.Row(frame, 24, align: TextAnchor.UpperLeft, name: "Columns").Prefer(flexibleHeight: 1);
        var panel = UILayout.Column(columns, 4, name: "Rows").Prefer(flexibleWidth: 1, flexibleHeight: 1);
        var rides = UILayout.Column(columns, 14, name: "Rides").Prefer(280, flexibleHeight: 1);
        UILayout.Label(rides, "Ready-made rides", UIStyle.FontSize, UIStyle.Warm);
        foreach (var (scene, title) in Rides)
        {
            // The loop variables are new on each pass, so each button's handler keeps its own
            // scene name.
            var button = UILayout.Button(rides, title, () => menu.Click3dRide(scene), UIStyle.Accent, height: 96);
            button.name = "Ride_" + scene;
            GazeFeedback.Add(button);
        }
        // Row appends to this list, so it has to be set before the first Row call. The entries
        // follow the order of the calls below: videos, own rides, featured, new, new in the parks.
        menu.rows = [];

        // The whole column, title included, is kept as videoRow because disableInStandAlone takes
        // it further down; the tiles go into the inner row that is returned.
        var videos = Row(panel, "Videos", "rootVideoTiles", out var videoRow, menu);
        menu.rootVideoTiles = videos;
        for (int i = 0; i < SlotsPerRow; i++)
        {
            var slot = Tile<UIVideoRideTile>.Create(videos, "Video" + i, MenuScreens.RideTileSize, MenuScreens.TileColor, nameof(UIVideoRideTile.ClickSelect));
            slot.Component.menu = menu;
            // The channel's icon becomes the slot's own picture: white, so it shows untinted.
            slot.Background.color = Color.white;
            UIFactory.Label(slot.Background.transform, "", UIStyle.FontSize - 4, TextAnchor.LowerCenter).rectTransform.Stretch(8);
            GazeFeedback.Add(slot.Background.GetComponent<Button>()!);
        }

        var mine = Row(panel, "Your rides", "rootMyWUXTiles", out _, menu);
        menu.rootMyWUXTiles = mine;
        for (int i = 0; i < SlotsPerRow; i++)
        {
            var tile = MenuScreens.MyRideTile(mine, "MyRide" + i, like: false, menu);
            // Rides are deleted on the flat screen only.
            var c = tile.GetComponent<MyRideTile>()!;
            // Either button may be missing, hence the null check. Both fields are cleared
            // afterwards so the tile keeps no reference to a destroyed object.
            foreach (var extra in new[] { c.deleteButton, c.shareButton }) if (extra != null) EngineObject.Destroy(extra);
            c.deleteButton = c.shareButton = null;
            GazeFeedback.Add(tile.GetComponent<Button>()!);
        }

        menu.rootTopRides = RideRow(panel, "Featured rides", "rootTopRides", MenuSections.Featured, menu);

        // This group and rootStandAlone below are alternatives that show the same section,
        // MenuSections.New. The second starts inactive, so at first only one of them is visible,
        // yet both rows are registered in menu.rows.
        var zorvane = UILayout.Column(panel, 8, name: "rootZorvane");
        menu.rootZorvane = zorvane.gameObject;
        menu.rootNewRides = RideRow(zorvane, "New rides", "rootNewRides", MenuSections.New, menu);
        var standAlone = UILayout.Column(panel, 8, name: "rootStandAlone");
        menu.rootStandAlone = standAlone.gameObject;
        menu.rootNewRidesStandAlone = RideRow(standAlone, "New in the parks", "rootNewRidesStandAlone", MenuSections.New, menu);
        standAlone.gameObject.SetActive(false);
        menu.disableInStandAlone = [videoRow];

        // Takes up the spare height, which keeps the rows at the top and the note about having no
        // rides at the bottom.
        UILayout.Flexible(panel);
        var none = UILayout.Label(panel, "No rides yet: build one on the flat screen.", UIStyle.FontSize - 2, UIStyle.TextDim);
        none.name = "rootNoRides";
        menu.rootNoRides = none.gameObject;

        // What stays in view once loading has hidden the menu.
        var loading = UIFactory.Canvas("Loading", RenderMode.WorldSpace);
        loading.worldCamera = camera;
        // A separate canvas at the menu's own position, not a child of it, so hiding the menu
        // leaves it alone. Its 600 x 120 units come to 1.68 m by about 0.34 m.
        loading.transform.position = canvas.transform.position;
        loading.transform.localScale = Vector3.one * Scale;
        RectTransform.Of(loading.gameObject).sizeDelta = new Vector2(600, 120);
        var label = UIFactory.Label(loading.transform, "Loading...", UIStyle.FontSize + 12, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch();
        loading.gameObject.SetActive(false);
        menu.rootLoading = loading.gameObject;

        new GameObject("AdTerminator").AddComponent<AdTerminator>();
    }

    // A row's title goes with its slots: a row with none shown closes up.
    private static RectTransform Row(RectTransform panel, string title, string name, out GameObject whole, DashboardVR menu)
    {
        // For the name "rootTopRides" the column is "rootTopRidesRow" and the strip of slots
        // inside it "rootTopRides". The caller gets the strip as the result and the column through
        // the out parameter.
        var column = UILayout.Column(panel, 4, name: name + "Row");
        whole = column.gameObject;
        var label = UILayout.Label(column, title, UIStyle.FontSize, UIStyle.Warm);
        var row = UILayout.Row(column, 14, name: name).Prefer(height: MenuScreens.RideTileSize.y);
        menu.rows.Add((label.gameObject, row));
        return row;
    }

    /// <summary>
    /// Tiles are named by index, such as "rootTopRides_0" to "rootTopRides_3". The tile's root
    /// object must carry the Button, since GazeFeedback is attached to it without a null check.
    /// </summary>
    private static Transform RideRow(RectTransform parent, string title, string name, string section, DashboardVR menu)
    {
        var row = Row(parent, title, name, out _, menu);
        for (int i = 0; i < SlotsPerRow; i++)
        {
            var tile = MenuScreens.RideTile(row, name + "_" + i, section, menu);
            GazeFeedback.Add(tile.GetComponent<Button>()!);
        }
        return row;
    }
}
