/*
 * Builds one screen that puts UI widgets over a small lit 3D scene. Build makes the stage first,
 * because the sun, camera and UI root it yields are what the later steps configure and attach to.
 * The widgets then work through callbacks that capture local variables: the status label, the
 * toast, the sun and the spinning cube are shared this way, with no state kept in the class.
 * UiDemoScene calls Build with 50 tiles and no extras, while higher counts only add more props and
 * chips to the same layout.
 */
using Coaster.Engine.UI;
namespace Coaster.Engine.Demo;

/// <summary>Builds the UI demo; the bench scene adds widgets and meshes to the same screen.</summary>
public static class UiDemoBuilder
{
    /// <summary>Colour of the "Play" button, which the window test looks for.</summary>
    public static readonly Color PlayColor = new(0.16f, 0.52f, 0.96f, 1f);

    /// <summary>
    /// A count of zero or less leaves its group out: the loops do not run, and the chip band is
    /// skipped altogether.
    /// </summary>
    public static void Build(int tiles, int extraWidgets, int extraMeshes)
    {
        var stage = SceneStage.Create(listener: true)
            .LookFrom(new Vector3(0, 3.2f, -9f), new Vector3(12f, 0, 0))
            .Sky(new Color(0.30f, 0.50f, 0.82f), new Color(0.78f, 0.86f, 0.95f), new Color(0.30f, 0.32f, 0.30f))
            .Ambient(DemoWorld.AmbientLight)
            .Sun(1.1f, LightShadows.Soft)
            .Ui();
        stage.camera.farClipPlane = 300f;
        // Non-null because the chain above called Sun; the slider below reads and writes this
        // light. The ui root further down depends on the Ui call in the same way.
        var sun = stage.sun!;

        DemoWorld.Ground();
        var cube = Primitives.Create(PrimitiveType.Cube, "Cube");
        cube.transform.position = new Vector3(-2.5f, 1f, 1f);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial!.color = new Color(0.9f, 0.35f, 0.25f);
        cube.AddComponent<Spinner>();
        var ball = Primitives.Create(PrimitiveType.Sphere, "Ball");
        ball.transform.position = new Vector3(2.5f, 1.2f, 2f);
        ball.transform.localScale = Vector3.one * 2f;
        ball.GetComponent<MeshRenderer>()!.sharedMaterial!.color = new Color(0.95f, 0.8f, 0.3f);
        for (int i = 0; i < extraMeshes; i++)
        {
            var m = Primitives.Create(i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Cylinder, $"Prop {i}");
            // Rows of 20 props, 1.5 apart: x runs from -14 to 14.5, and the integer division moves
            // back a row every 20, so prop 20 starts again at x -14 with z 7.5.
            m.transform.position = new Vector3(-14 + (i % 20) * 1.5f, 0.4f, 6 + (i / 20) * 1.5f);
            m.transform.localScale = Vector3.one * 0.5f;
            m.GetComponent<MeshRenderer>()!.sharedMaterial!.color = Color.Lerp(new Color(0.8f, 0.3f, 0.3f), new Color(0.3f, 0.5f, 0.9f), (i % 10) / 9f);
        }

        var root = stage.ui!;
        // Made before the side panel because the Play and Park name callbacks capture it.
        var toast = BuildToast(root);

        // Left: a titled column of buttons, a slider, toggles and input fields.
        var side = UILayout.TitledPanel(root, "Coaster UI", spacing: 10, name: "Side Panel").Place(UILayout.TopLeft, new Vector2(24, -24), new Vector2(340, 560));
        var status = UILayout.Label(side, "Press a button", color: UIStyle.TextDim);
        var buttons = UILayout.Row(side, spacing: 10, name: "Buttons");
        UILayout.Button(buttons, "Play", () => { status.text = "Play pressed"; toast.Show("Ride started"); }, PlayColor);
        UILayout.Button(buttons, "Shop", () => status.text = "Shop pressed", UIStyle.Warm).GetComponentInChildren<Text>()!.color = UIStyle.Ink;

        // This literal must match the intensity given to Sun above, since the text is rewritten
        // only when the slider reports a change.
        var lightLabel = UILayout.Label(side, "Sun 1.10");
        var slider = UIFactory.Slider(side, "Sun", UILayout.TopLeft, Vector2.zero, 300, 0f, 2f, sun.intensity);
        slider.onValueChanged.AddListener(v => { sun.intensity = v; lightLabel.text = FormattableString.Invariant($"Sun {v:0.00}"); });

        var spin = UIFactory.Toggle(side, "Spin the cube", UILayout.TopLeft, Vector2.zero, 300, true);
        spin.onValueChanged.AddListener(on => cube.GetComponent<Spinner>()!.enabled = on);

        var field = UIFactory.InputField(side, "Park name", UILayout.TopLeft, Vector2.zero, new Vector2(300, UIStyle.ControlHeight));
        field.onSubmit.AddListener(t => { status.text = "Park: " + t; toast.Show("Saved " + t); });
        var pw = UIFactory.InputField(side, "Password", UILayout.TopLeft, Vector2.zero, new Vector2(300, UIStyle.ControlHeight));
        pw.inputType = InputField.InputType.Password;
        // Level 1 also shows as off, and switching the toggle writes only 2 or 0.
        var quality = UIFactory.Toggle(side, "High quality", UILayout.TopLeft, Vector2.zero, 300, QualitySettings.GetQualityLevel() == 2);
        quality.onValueChanged.AddListener(on => QualitySettings.SetQualityLevel(on ? 2 : 0));

        // Right: a scroll list of tiles in a grid.
        var rides = UILayout.ScrollList(UIFactory.Element("Rides", root, UILayout.TopRight, new Vector2(-24, -24), new Vector2(380, 560)),
            cellSize: new Vector2(166, 72), spacing: 8, padding: new RectOffset(4, 4, 4, 4));
        for (int i = 0; i < tiles; i++)
        {
            // A fresh copy for each pass: the callback runs after the loop has ended, and
            // capturing i would make every tile report the same final number.
            int n = i + 1;
            var tile = UILayout.Button(rides, $"Ride {n}", () => status.text = $"Ride {n} chosen", i % 3 == 0 ? UIStyle.PanelLight : new Color(0.24f, 0.28f, 0.36f));
            var fill = UIFactory.Panel(tile.transform, "Rating", UILayout.BottomLeft, new Vector2(8, 8), new Vector2(150, 6), UIStyle.Warm);
            fill.sprite = null;
            fill.type = Image.Type.Filled;
            // Cycles through tenths and is never empty: ride 1 gives 0.2, ride 9 gives 1.0 and
            // ride 10 drops to 0.1.
            fill.fillAmount = (n % 10 + 1) / 10f;
            // The bar lies over the button, so it must let clicks through to the tile.
            fill.raycastTarget = false;
        }

        // Filler widgets for the bench, in a band along the bottom.
        if (extraWidgets > 0)
        {
            const int columns = 30;
            // Rounds up, so a part-filled row still counts: 30 chips give 1 row, 31 give 2.
            int rows = (extraWidgets + columns - 1) / columns;
            var band = UILayout.Grid(root, new Vector2(14, 12), columns, new Vector2(2, 2), name: "Chips")
                .Place(UILayout.BottomLeft, new Vector2(400, 8), new Vector2(columns * 16 - 2, rows * 14 - 2));
            for (int i = 0; i < extraWidgets; i++)
            {
                var chip = UIFactory.Panel(band, $"Chip {i}", UILayout.TopLeft, Vector2.zero, new Vector2(14, 12), Color.Lerp(UIStyle.Accent, UIStyle.Warm, (i % 7) / 6f));
                chip.sprite = UIStyle.panelSmall;
                chip.raycastTarget = false;
            }
        }

        // A sign in the world, drawn in 3D and hit by the pointer (or a gaze) through the camera.
        var sign = UIFactory.Canvas("Sign", RenderMode.WorldSpace);
        sign.transform.position = new Vector3(0, 2.4f, 3f);
        // Turns canvas units into world units: the 300 by 120 sign becomes 3 by 1.2.
        sign.transform.localScale = Vector3.one * 0.01f;
        RectTransform.Of(sign.gameObject).sizeDelta = new Vector2(300, 120);
        var board = UIFactory.Panel(sign.transform, "Board", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 120));
        // Centred so that the pulse below grows the board evenly about its middle.
        board.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        UIFactory.Label(board.transform, "Welcome to the park", 26, TextAnchor.MiddleCenter);
        var anim = board.gameObject.AddComponent<Animation>();
        // Swells to 1.06 after one second and is back at 1 after two; equal first and last keys
        // keep the loop from jumping.
        anim.AddClip(new AnimationClip("pulse") { wrapMode = WrapMode.Loop, unscaledTime = true }
            .SetCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 1.06f), new Keyframe(2, 1))));
        anim.playAutomatically = true;

        var hint = new GameObject("Hint").AddComponent<TextMesh>();
        hint.text = DemoScenes.UiDemo;
        hint.transform.position = new Vector3(0, 0.6f, 1f);
    }

    private static DemoToast BuildToast(Transform root)
    {
        var panel = UIFactory.Panel(root, "Toast", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(420, 64), new Color(0.08f, 0.10f, 0.14f, 1f));
        // The pivot matches the bottom-centre anchor, so the toast stays centred with its lower
        // edge 40 above the bottom of the screen.
        panel.rectTransform.pivot = new Vector2(0.5f, 0);
        var label = UIFactory.Label(panel.transform, "Welcome!", UIStyle.FontSize, TextAnchor.MiddleCenter);
        var toast = panel.gameObject.AddComponent<DemoToast>();
        toast.label = label;
        return toast;
    }
}
