using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.VrInput;

/// <summary>
/// What a button shows while the gaze rests on it: a frame round it and a ring in its corner that fills over the
/// dwell. The gaze module selects by dwell only a button that carries this feedback.
/// </summary>
public static class GazeFeedback
{
    public static readonly Color FillColor = new(1f, 0.85f, 0.2f);

    /// <summary>Gives <paramref name="button"/> its gaze feedback, once.</summary>
    public static GazeInteraction Add(Button button)
    {
        if (button.GetComponent<GazeInteraction>() is { } existing) return existing;
        var frame = UIFactory.Stretched("Looked At", button.transform, -6f);
        var frameImage = frame.gameObject.AddComponent<Image>();
        frameImage.sprite = UIStyle.panel;
        frameImage.type = Image.Type.Sliced;
        frameImage.color = new Color(1f, 1f, 1f, 0.35f);
        frameImage.raycastTarget = false;
        frame.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        frame.transform.SetAsFirstSibling();

        var ring = UIFactory.Panel(button.transform, "Fill Ring", UILayout.TopRight, new Vector2(-6, -6), new Vector2(20, 20), FillColor);
        ring.rectTransform.pivot = new Vector2(1f, 1f);
        ring.raycastTarget = false;
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillAmount = 0f;
        ring.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        var gaze = button.gameObject.AddComponent<GazeInteraction>();
        gaze.imgGazeFill = ring;
        gaze.activeOnGaze = frame.gameObject;
        frame.gameObject.SetActive(false);
        return gaze;
    }
}
