using Coaster.Engine.UI;

namespace Coaster.Engine;

/// <summary>
/// What most scenes start with, made in one line: the main camera, then as asked a sun, ambient
/// light, a sky, and a screen canvas laid out at 1280x720 with an event system.
/// <code>var stage = SceneStage.Create(background).Sun().Ui();</code>
/// </summary>
public sealed class SceneStage
{
    public static readonly Vector3 SunAngles = new(50f, -30f, 0f);

    private SceneStage(Camera camera) => this.camera = camera;

    public Camera camera { get; }
    public Light? sun { get; private set; }
    public Canvas? canvas { get; private set; }
    public EventSystem? events { get; private set; }

    /// <summary>The canvas's root, where a screen's panels go (null before <see cref="Ui"/>).</summary>
    public RectTransform? ui => canvas != null ? RectTransform.Of(canvas!.gameObject) : null;

    /// <summary>The main camera, clearing to a solid colour (none: the sky), with the audio listener if asked.</summary>
    public static SceneStage Create(Color? background = null, bool listener = false)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        if (background is { } colour)
        {
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = colour;
        }
        if (listener) go.AddComponent<AudioListener>();
        return new SceneStage(camera);
    }

    /// <summary>Puts the camera at a point, turned by Euler angles.</summary>
    public SceneStage LookFrom(Vector3 position, Vector3 angles)
    {
        camera.transform.position = position;
        camera.transform.rotation = Quaternion.Euler(angles.x, angles.y, angles.z);
        return this;
    }

    /// <summary>A directional light, by default from high on the left.</summary>
    public SceneStage Sun(float intensity = 1f, LightShadows shadows = LightShadows.None, Vector3? angles = null)
    {
        var go = new GameObject("Sun");
        sun = go.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = intensity;
        sun.shadows = shadows;
        var a = angles ?? SunAngles;
        go.transform.rotation = Quaternion.Euler(a.x, a.y, a.z);
        return this;
    }

    public SceneStage Ambient(Color colour)
    {
        RenderSettings.ambientLight = colour;
        return this;
    }

    /// <summary>A gradient sky, which the camera then clears to.</summary>
    public SceneStage Sky(Color top, Color horizon, Color ground)
    {
        var sky = new Material("Skybox/Gradient");
        sky.SetColor("_SkyColor", top);
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_GroundColor", ground);
        RenderSettings.skybox = sky;
        camera.clearFlags = CameraClearFlags.Skybox;
        return this;
    }

    /// <summary>A screen canvas scaled from 1280x720 with a ray caster, and an event system with the standard input module.</summary>
    public SceneStage Ui(int sortingOrder = 0)
    {
        events = UIFactory.EventSystem();
        canvas = UIFactory.Canvas("Canvas", RenderMode.ScreenSpaceOverlay, sortingOrder);
        return this;
    }
}
