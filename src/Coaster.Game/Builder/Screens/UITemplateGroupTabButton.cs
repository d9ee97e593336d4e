using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Builder;

/// <summary>A tab of one template group: shows its group in the strip, and is tinted while it is shown.</summary>
public sealed class UITemplateGroupTabButton : Behaviour
{
    public static readonly Color SelectedTint = new(0f, 0f, 1f);

    public string group = "";
    public bool isDefault;
    public Color colorTintNormal = Color.white;

    private UIBuilderManager? _uib;
    private Image? _image;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (_image != null) colorTintNormal = _image.color;
        _uib = FindObjectOfType<UIBuilderManager>();
        if (isDefault) _uib?.ActivateTab(group);
    }

    public void ClickTab()
    {
        if (!TutorialManager.CanPress(gameObject.name)) return;
        (_uib ??= FindObjectOfType<UIBuilderManager>())?.ActivateTab(group);
    }

    protected override void Update()
    {
        if (_image == null || _uib == null) return;
        // Set only on a change: a new colour redraws the canvas.
        var tint = _uib.selectedTab == group ? SelectedTint : colorTintNormal;
        if (_image.color != tint) _image.color = tint;
    }
}
