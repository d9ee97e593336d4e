using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Builder;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// The server message as a menu tile: picture, title, hint and a "NEW" marker until it is tapped. A tap opens the
/// message's ride, else its link; a menu opened before the message exists removes the tile.
/// </summary>
public sealed class UIMessageTile : Behaviour
{
    public const string TileName = "MessageTile";
    public const string MarkerText = "NEW";
    public const string VideoMessageError = "Loading booth is depreciated!";
    /// <summary>The section a ride opened from a message counts for.</summary>
    public const string Section = "message";

    public static readonly Color TileColor = new(0.14f, 0.2f, 0.32f, 1f);

    public Text? txtTitle;
    public Text? txtHint;
    public Text? txtNotActivated;
    public Image? imgTile;

    private ZORVANE_MESSAGE? _message;

    public ZORVANE_MESSAGE? message => _message;

    /// <summary>
    /// A tile of <paramref name="size"/> under <paramref name="parent"/>, as a layout cell (it prefers its size) or
    /// placed by the caller; the whole tile is its button.
    /// </summary>
    public static UIMessageTile Create(Transform parent, Vector2 size)
    {
        var (bg, tile) = Tile<UIMessageTile>.Create(parent, TileName, size, TileColor, nameof(ClickMessage));
        var column = UILayout.Column(bg.transform, 4, new RectOffset(10, 10, 10, 10), name: "Content");

        var picture = UIFactory.Panel(column, "Picture", UILayout.TopLeft, Vector2.zero, Vector2.zero, Color.white);
        picture.sprite = null;
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        picture.Prefer(height: 0, flexibleHeight: 1);
        tile.imgTile = picture;

        tile.txtTitle = UILayout.Label(column, "", UIStyle.FontSize);
        tile.txtTitle.name = "Title";
        tile.txtHint = UILayout.Label(column, "", UIStyle.FontSize - 4, UIStyle.TextDim);
        tile.txtHint.name = "Hint";
        foreach (var text in new[] { tile.txtTitle, tile.txtHint }) text.raycastTarget = false;

        // Over the picture's corner, outside the column.
        var marker = UIFactory.Panel(bg.transform, "NotActivated", UILayout.TopRight, new Vector2(-8, -8), new Vector2(64, 28), UIStyle.Warm);
        marker.sprite = UIStyle.panelSmall;
        marker.raycastTarget = false;
        marker.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        tile.txtNotActivated = UIFactory.Label(marker.transform, MarkerText, UIStyle.FontSize - 6, TextAnchor.MiddleCenter);
        tile.txtNotActivated.raycastTarget = false;
        return tile;
    }

    protected override void Start()
    {
        if (PushMessageHandler.GetLastMessage() is { } m) BindMessage(m);
        else Destroy(gameObject);
    }

    public bool BindMessage(ZORVANE_MESSAGE m)
    {
        SetSprite(imgTile, m.tile);
        if (txtTitle != null) txtTitle.text = m.title;
        if (txtHint != null) txtHint.text = m.hint;
        MarkerObject()?.SetActive(!m.activated);
        _message = m;
        return true;
    }

    /// <summary>
    /// The name comes from the online settings: an address is downloaded by the guarded picture loader, anything else is
    /// a picture of ours looked up inside the content folder ("channels/", then "Style/"); neither leaves the image as it was.
    /// </summary>
    public static void SetSprite(Image? img, string spriteName) => ContentIcon.Apply(img, spriteName);

    public void ClickMessage()
    {
        if (_message is not { } m) return;
        PushMessageHandler.MarkAsViewed(m);
        if (m.wux_id.Length > 0)
        {
            // The id came from outside the game: it reaches the backend only as a parameter, and one not in the
            // backend's form is not sent at all.
            if (!Coaster.Backend.EntityIds.IsWellFormed(m.wux_id))
            {
                Debug.LogWarning("Server message names no ride the backend could hold; nothing opened");
                return;
            }
            StartCoroutine(OpenRideAtEndOfFrame(m.wux_id));
        }
        else if (m.external_link.Length > 0) Application.OpenURL(m.external_link);
        else if (m.video_link.Length > 0) Debug.LogError(VideoMessageError);
    }

    private static IEnumerator OpenRideAtEndOfFrame(string rideId)
    {
        yield return new WaitForEndOfFrame();
        FindObjectOfType<DashboardBase>()?.OpenWUXRide(rideId, Section);
    }

    // The marker is the label's badge: both show and hide together.
    private GameObject? MarkerObject() => txtNotActivated == null ? null : txtNotActivated.transform.parent?.gameObject ?? txtNotActivated.gameObject;
}
