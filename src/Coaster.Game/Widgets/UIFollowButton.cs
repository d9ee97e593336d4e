using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>Follows or unfollows one park; its label follows the ride service's cached following list.</summary>
public sealed class UIFollowButton : Behaviour
{
    /// <summary>How many parks a player may follow (the field below is kept but not read).</summary>
    public const int FollowLimit = 100;

#pragma warning disable IDE1006 // named as the framework's design names them
    public int max_follow = 100;
    public WUXO_PARK? park;
#pragma warning restore IDE1006

    private Button? _button;
    private Text? _text;
    private bool _busy;

    /// <summary>A follow button in a layout; the owner sets <see cref="park"/> before it is used.</summary>
    public static UIFollowButton Create(Transform parent, float width = 160, string name = "FollowButton")
    {
        var button = UILayout.Button(parent, "FOLLOW", null, UIStyle.Accent, width);
        button.name = name;
        var follow = button.gameObject.AddComponent<UIFollowButton>();
        // A wired call, so a copy of a tile holding the button calls its own copy.
        button.onClick.AddPersistentCall(follow, nameof(ClickButton));
        return follow;
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _text = GetComponentInChildren<Text>();
    }

    protected override void Update()
    {
        if (_button == null) return;
        if (WUXO.following is null || park is null || IsOwnPark())
        {
            _button.interactable = false;
            return;
        }
        _button.interactable = !_busy;
        if (_text != null) _text.text = _busy ? "..." : IsFollowing() ? "UNFOLLOW" : "FOLLOW";
    }

    public bool IsFollowing() =>
        park is not null && WUXO.following is { } list && list.parks.Any(p => p.userId == park.userId);

    public void ClickButton()
    {
        if (_busy || park is null) return;
        if (IsFollowing())
        {
            _busy = true;
            WUXO.UnFollowPark(park, Done, _ => Done());
            return;
        }
        if (WUXO.following is { } list && list.parks.Count < FollowLimit)
        {
            _busy = true;
            WUXO.FollowPark(park, Done, _ => Done());
        }
        else
        {
            UIUtil.ShowToastMessage("You can follow max of 100 parks.");
        }
    }

    private void Done() => _busy = false;

    private bool IsOwnPark() => park!.userId == qvCloud.CloudUserId();
}
