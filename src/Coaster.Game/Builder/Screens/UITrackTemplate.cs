using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Builder;

/// <summary>A tile of the template strip: a template's picture, name and text; a click lays a preview of it.</summary>
public sealed class UITrackTemplate : Behaviour
{
    public const string IconFolder = "TemplateTiles/";
    public const string NamePrefix = "button_";

    public Text? txtLabel;
    public Text? txtDescription;
    public Image? imgIcon;
    /// <summary>Shared by the copies of the first tile.</summary>
    public BuilderContext? context;

    private TrackTemplate? _template;
    public TrackTemplate? GetTemplate() => _template != null ? _template : null;

    public void Bind(TrackTemplate temp)
    {
        _template = temp;
        if (txtLabel != null) txtLabel.text = temp.displayName;
        if (txtDescription != null) txtDescription.text = temp.description;
        if (imgIcon != null) imgIcon.sprite = Resources.Load<Sprite>(IconFolder + temp.id);
        gameObject.name = NamePrefix + temp.id;
        // Copies share the first tile's highlight name: each tile's highlight takes its own.
        if (GetComponentInChildren<UITutorialArrow>(true) is { } highlight)
        {
            highlight.gameObject.name = TutorialContent.HighlightName(gameObject.name);
            TutorialManager.RegisterHighlight(highlight.gameObject);
        }
    }

    public void Reset() => _template = null;

    public void ClickTemplate()
    {
        // A tile left without a template (an emptied tab) lays nothing, whatever it showed before.
        if (_template == null || !TutorialManager.CanPress(gameObject.name)) return;
        if (context?.Builder is not { } bm) return;
        var last = bm.GetLastInstance(true);
        if (last != null && last != bm.GetSelectedInstance()) bm.SelectLastInstance();
        bm.AddTemplateInstance(_template);
    }
}
