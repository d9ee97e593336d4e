/*
 * Turns its object by the phone's attitude on top of a base orientation that a press or a new
 * touch switches. Start decides once whether the sensor or a fixed test attitude is used, Update
 * picks the base, and LateUpdate rebuilds the rotation from it after the frame's Update calls.
 */
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>The viewer package's own gyroscope turning (dormant).</summary>
public sealed class DimselGyro : Behaviour
{
    private static readonly Vector3[] _starts = { new(0f, 0f, 0f), new(0f, 180f, 0f), new(90f, -180f, 0f) };
    private static readonly Quaternion _fixedTurn = new(0f, 0f, 0.7071f, 0.7071f);
    private static readonly Quaternion _testAttitude = new(-0.5f, 0.4f, 0.4f, -0.7f);

    public Vector3 initial;
    private int _start;
    private bool _hasGyro;

    protected override void Start()
    {
        _hasGyro = SystemInfo.supportsGyroscope;
        if (_hasGyro)
        {
            Input.gyro.enabled = true;
            Debug.Log("gyro bool = " + Input.gyro.enabled);
        }
        else Debug.Log("No Gyro Support");
    }

    protected override void Update()
    {
        if (!Input.GetButtonDown(GameActions.PointerPress) && !(Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began)) return;
        // Wraps round: from index 2 the next is (2 + 1) % 3 = 0.
        _start = (_start + 1) % _starts.Length;
        initial = _starts[_start];
        Debug.Log("Set initial = " + initial);
    }

    protected override void LateUpdate()
    {
        transform.eulerAngles = initial;
        var attitude = _hasGyro ? PhoneSensors.Attitude : _testAttitude;
        // The base was written just above, so the attitude is applied afresh and does not build up
        // over frames.
        transform.localRotation = transform.localRotation * (attitude * _fixedTurn);
    }
}
