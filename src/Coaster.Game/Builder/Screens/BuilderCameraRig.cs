using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// The builder camera's anchors: the cart camera's anchor rides on the cart, the preview anchor chases it, the tower
/// anchor sits under the tower positioner. The camera starts on a cart seat, which carries it in play.
/// </summary>
public static class BuilderCameraRig
{
    /// <summary>
    /// The cart camera's place out to the right of the cart and a little behind, in the cart's space, and the
    /// point it looks at, off to the track's left and above the ground: the track leads into open ground across
    /// the middle of the view under the horizon, the station stands beside it rather than under the camera.
    /// </summary>
    public static readonly Vector3 CartCamOffset = new(14f, 10f, -14f);
    public static readonly Vector3 CartCamTarget = new(-12f, 4f, 6f);
    /// <summary>The tower anchor's offset from the positioner, which stands above the station.</summary>
    public static readonly Vector3 TowerOffset = new(0f, 0f, -26f);
    /// <summary>Metres the tower moves per notch of the wheel (the wheel axis gives 0.1 a notch).</summary>
    public const float WheelMetresPerNotch = 2f;

    public static BuilderCameraManager Build(Camera camera, BuilderContext context)
    {
        var cart = context.Cart!.transform;
        var seat = new GameObject("seat");
        seat.transform.SetParent(cart, false);
        seat.transform.localPosition = TrainCar.FrontRowHead;
        camera.transform.SetParent(seat.transform, false);
        camera.transform.localPosition = Vector3.zero;
        camera.transform.localRotation = Quaternion.identity;

        var cartPos = new GameObject("editorCartPos");
        cartPos.transform.SetParent(cart, false);
        cartPos.transform.localPosition = CartCamOffset;
        cartPos.transform.localRotation = Quaternion.LookRotation(CartCamTarget - CartCamOffset);

        // The test ride's view chases the cart along the track, so it is its own object rather than a child of the cart.
        var ridePos = new GameObject("rideCartPos");
        ridePos.AddComponent<CartChaseAnchor>().cart = context.Cart;

        var positioner = new GameObject("TowerCamPositioner").AddComponent<TowerCamPositioner>();
        positioner.context = context;
        context.Tower = positioner;
        positioner.transform.position = new Vector3(0f, positioner.distance, 0f);
        var towerPos = new GameObject("editorTowerPos");
        towerPos.transform.SetParent(positioner.transform, false);
        towerPos.transform.localPosition = TowerOffset;

        var manager = camera.gameObject.AddComponent<BuilderCameraManager>();
        manager.editorCartPos = cartPos.transform;
        manager.rideCartPos = ridePos.transform;
        manager.editorTowerPos = towerPos.transform;
        manager.mouseZoomSpeed = WheelMetresPerNotch * 10f;
        manager.context = context;
        context.Camera = manager;
        return manager;
    }
}
