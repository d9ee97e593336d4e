/*
 * Compares the screen shape with the last known one each frame and, only when it changes, switches
 * between scaleIf43 and the scale found in Awake.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>Gives a UI element another scale on squarish (4:3 or squarer) screens.</summary>
public sealed class UIAdjustScale43 : Behaviour
{
    public Vector3 scaleIf43 = Vector3.one;
    private Vector3 _normalScale = Vector3.one;
    private RectTransform? _rt;
    /// <summary>
    /// False matches the normal scale, so a 4:3 screen gets scaleIf43 on the first Update.
    /// </summary>
    private bool _was43;

    protected override void Awake()
    {
        _rt = GetComponent<RectTransform>();
        if (_rt == null)
        {
            enabled = false;
            return;
        }
        _normalScale = transform.localScale;
    }

    protected override void Update()
    {
        bool s = UIUtil.Is43OrLower();
        if (s == _was43) return;
        transform.localScale = s ? scaleIf43 : _normalScale;
        _was43 = s;
    }
}
