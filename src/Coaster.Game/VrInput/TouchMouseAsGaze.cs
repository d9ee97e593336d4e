/*
 * Casts a ray from the main camera through the pointer and reports to the gaze responder it hits.
 * In select-only mode the ray is cast just on a press and sends a trigger; otherwise the
 * remembered responder gets an exit before its successor gets an enter, and a press triggers
 * whichever is current.
 */
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>The flat-screen pointer (mouse or tap) acting as the gaze for gaze responders.</summary>
public sealed class TouchMouseAsGaze : Behaviour
{
    public float rayCastObjectDistance = 10f;
    /// <summary>Only a press triggers; no enter or exit is sent.</summary>
    public bool gazeSelectOnly = true;
#pragma warning disable IDE1006 // named as the framework's design names them
    internal IGvrGazeResponder? _currentGazeObject;
#pragma warning restore IDE1006

    protected override void Update()
    {
        // A reach of zero or less switches the pointer off; the held responder is dropped, so
        // raising the reach later can send a fresh enter.
        if (rayCastObjectDistance <= 0f)
        {
            if (!gazeSelectOnly) _currentGazeObject?.OnGazeExit();
            _currentGazeObject = null;
            return;
        }
        var cam = Camera.main;
        if (cam == null) return;
        bool pressed = Input.GetButtonDown(GameActions.PointerPress);
        if (gazeSelectOnly)
        {
            if (pressed && Cast(cam) is { } hitResponder) hitResponder.OnGazeTrigger();
            return;
        }
        if (Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit, rayCastObjectDistance))
        {
            var responder = hit.collider != null ? hit.collider.GetComponent<IGvrGazeResponder>() : null;
            if (!ReferenceEquals(responder, _currentGazeObject))
            {
                _currentGazeObject?.OnGazeExit();
                _currentGazeObject = responder;
                // A collider without a responder ends the old gaze and leaves nothing to trigger.
                if (responder == null) return;
                responder.OnGazeEnter();
            }
            if (_currentGazeObject != null && pressed) _currentGazeObject.OnGazeTrigger();
        }
        else
        {
            _currentGazeObject?.OnGazeExit();
            _currentGazeObject = null;
        }
    }

    private IGvrGazeResponder? Cast(Camera cam) =>
        Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit, rayCastObjectDistance) && hit.collider != null
            ? hit.collider.GetComponent<IGvrGazeResponder>() : null;
}
