using Coaster.Engine;

namespace Coaster.Game.Shell.Tillwright;

/// <summary>
/// Lays out the wheel in the world's x-y plane, facing a camera on its -z side: eight slices with their triggers,
/// three pegs each on the rim, the rim, and a fixed pointer at the top whose collider touches the slices and pegs.
/// </summary>
public static class SpinWheelBuilder
{
    public const float Radius = 3f;
    /// <summary>Where the pointer's collider reaches down to, from the hub.</summary>
    public const float PointerTip = 2.85f;
    public const float PegRadius = 3.08f;
    public const string LitChunk = "Skins/Lit/chunk", LitDot = "Skins/Lit/dot", TickSound = "Skins/Sounds/tick";

    /// <summary>Builds the wheel under <paramref name="root"/>; the screen controller's sprite sets skin it when the scene starts.</summary>
    public static SpinWheel Build(Transform root, UIManager ui, SpinWheelSetup setup)
    {
        var wheelGo = new GameObject("Wheel");
        wheelGo.transform.SetParent(root, false);
        // Turned by its routine, not by forces: its colliders move with it and tell the pointer's body of contacts.
        var body = wheelGo.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var wheel = wheelGo.AddComponent<SpinWheel>();
        wheel.ui = ui;
        wheel.setup = setup;
        wheel.chunkSp[1] = Resources.Load<Sprite>(LitChunk);
        wheel.pointSp[1] = Resources.Load<Sprite>(LitDot);
        wheel.pointHitSound = Resources.Load<AudioClip>(TickSound);
        wheel.animationCurve = SpinCurveAsset.Load();
        ui.wheel = wheel;

        wheel.circleBorderSpRend = Sprite("Rim", wheelGo.transform, Vector3.zero, 2);
        var chunks = new GameObject("Chunks");
        chunks.transform.SetParent(wheelGo.transform, false);
        wheel.chunksParent = chunks.transform;
        for (int i = 0; i < 8; i++) Slice(chunks.transform, i, wheel);

        var pointerGo = new GameObject("Pointer");
        pointerGo.transform.SetParent(root, false);
        var pointer = pointerGo.AddComponent<BoxCollider>();
        pointer.center = new Vector3(0, PointerTip + 0.35f, 0);
        pointer.size = new Vector3(0.1f, 0.7f, 0.4f);
        // A body of its own, held still, so the engine reports the pegs' contacts with it.
        var held = pointerGo.AddComponent<Rigidbody>();
        held.useGravity = false;
        held.constraints = RigidbodyConstraints.FreezeAll;
        wheel.pointer = pointer;
        // The picture's point sits on the slices, just inside the rim.
        wheel.arrowBgSpRend = Sprite("PointerBack", pointerGo.transform, new Vector3(0, PointerTip + 0.72f, -0.05f), 6);
        return wheel;
    }

    private static void Slice(Transform parent, int index, SpinWheel wheel)
    {
        var go = new GameObject("Chunk " + index);
        go.transform.SetParent(parent, false);
        var slice = go.AddComponent<ChunkSlice>();
        slice.wheel = wheel;
        // The skin's wedge has its tip at the bottom edge: its centre lies half a radius out.
        slice.spRend = Sprite("Background", go.transform, new Vector3(0, Radius / 2, 0), 0);
        // Alternate slices a shade darker, so neighbours read apart in every skin.
        if (index % 2 == 1) slice.spRend.color = new Color(0.84f, 0.84f, 0.84f, 1f);
        slice.iconSpRend = Sprite("Icon", go.transform, new Vector3(0, 2.15f, -0.01f), 3);
        slice.iconSpRend.transform.localScale = Vector3.one * 0.55f;
        var value = new GameObject("Value");
        value.transform.SetParent(go.transform, false);
        value.transform.localPosition = new Vector3(0, 1.45f, -0.01f);
        slice.valueText = value.AddComponent<TextMesh>();
        slice.valueText.fontSize = 40;
        slice.valueText.characterSize = 0.075f;
        slice.valueText.color = Color.white;

        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Reaches out past the pointer's tip but stops short of the pegs, which would otherwise overlap it at every step.
        trigger.center = new Vector3(0, 2.4f, 0);
        trigger.size = new Vector3(1.6f, 1.1f, 0.2f);

        // Pegs at the slice's edge and a third of the way in from each side, 15 degrees apart round the rim.
        foreach (float angle in new[] { 22.5f, 7.5f, -7.5f })
        {
            var peg = new GameObject("Peg");
            peg.transform.SetParent(go.transform, false);
            float rad = angle * MathF.PI / 180f;
            peg.transform.localPosition = new Vector3(-MathF.Sin(rad) * PegRadius, MathF.Cos(rad) * PegRadius, -0.02f);
            peg.AddComponent<BoxCollider>().size = new Vector3(0.12f, 0.12f, 0.2f);
            var point = peg.AddComponent<PointCollider>();
            point.wheel = wheel;
            point.pointSprite = peg.AddComponent<SpriteRenderer>();
            point.pointSprite.sortingOrder = 4;
            slice.pointCollider.Add(point);
        }
    }

    private static SpriteRenderer Sprite(string name, Transform parent, Vector3 at, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingOrder = order;
        return sr;
    }
}
