/*
 * Bound numbers only set a target, and Update moves the image's fill toward it; string values are
 * ignored.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>Eases the fill of the image on its object toward the latest bound number.</summary>
public sealed class ImageFillBindReceiver : Behaviour, IBindingReceiver
{
    public float speed = 3f;
    private float _targetFill;
    private Image? _image;

    public float targetFill => _targetFill;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image == null) return;
        // Each frame closes a share of the remaining gap: at speed 3 and 0.02 s that is 6 %. The
        // clamp prevents overshoot when a long frame makes the product exceed 1.
        _image.fillAmount = Mathx.Lerp(_image.fillAmount, _targetFill, Mathx.Clamp01(Time.deltaTime * speed));
    }

    public void UpdateIntBindValue(int val) => _targetFill = val;
    public void UpdateFloatBindValue(float val) => _targetFill = val;
    public void UpdateStringBindValue(string val) { }
}
