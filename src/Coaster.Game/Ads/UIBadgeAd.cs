/*
 * Deactivates its own object on Start, so the badge stays hidden unless something activates it
 * again. A sprite handed in goes onto the image, tinted white to show its own colours; _loaded
 * turns true even without an image.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Ads;

/// <summary>A badge placement with no provider: it hides itself when it starts.</summary>
public sealed class UIBadgeAd : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public bool autoDisableNoFill = true;
    public Image? imgBadge;
    public bool _loaded;
    public Texture2D? _defaultTexture;
#pragma warning restore IDE1006

    protected override void Start() => gameObject.SetActive(false);

    public void OnAttachSprite(Sprite sprite)
    {
        if (imgBadge != null)
        {
            imgBadge.sprite = sprite;
            imgBadge.color = Color.white;
        }
        _loaded = true;
    }

    public void Init() { }
    public void OnClick() { }
}
