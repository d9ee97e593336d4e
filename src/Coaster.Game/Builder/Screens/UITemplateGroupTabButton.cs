using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Builder;

/// <summary>A tab of one template group: shows its group in the strip, and is tinted while it is shown.</summary>
public sealed class UITemplateGroupTabButton : Behaviour
{
    public static readonly Color SelectedTint = UIStyle.Accent;

    public string group = "";
    public bool isDefault;
    public Color colorTintNormal = Color.white;
    public BuilderContext? context;

    private Image? _image;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (_image != null) colorTintNormal = _image.color;
        if (isDefault) context?.Ui?.ActivateTab(group);
    }

    public void ClickTab()
    {
        if (!TutorialManager.CanPress(gameObject.name)) return;
        context?.Ui?.ActivateTab(group);
    }

    protected override void Update()
    {
        if (_image == null || context?.Ui is not { } ui) return;
        // Set only on a change: a new colour redraws the canvas.
        var tint = ui.selectedTab == group ? SelectedTint : colorTintNormal;
        if (_image.color != tint) _image.color = tint;
    }
}
