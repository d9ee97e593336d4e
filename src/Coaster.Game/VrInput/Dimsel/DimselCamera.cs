/*
 * Holds one eye's state and does its two jobs: rendering into half of the shared source texture,
 * and later drawing that half through the mesh. DimselController sets leftEye, then calls Init for
 * the position, UpdateMesh after each layout change, and Draw once the eye cameras have rendered.
 * The configuration is static, so both eyes read the same one.
 */
using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>One eye camera of the stereo rig: its place, its half of the source texture and its distortion mesh.</summary>
public sealed class DimselCamera : Behaviour
{
    public static DimselConfig deviceConfig = DimselDevice.GetConfig(Device.DEFAULT);

    public bool leftEye;
    public Mesh? mesh;

    [ResetOnNewProcess]
    internal static void ResetProcess() => deviceConfig = DimselDevice.GetConfig(Device.DEFAULT);

    /// <summary>
    /// leftEye must be set first, as it picks the side. ILD is in millimetres, so 0.0005 halves it
    /// and converts to metres: 62 puts the eyes at -0.031 and 0.031.
    /// </summary>
    public void Init()
    {
        float s = leftEye ? -1f : 1f;
        transform.localPosition = new Vector3(s * deviceConfig.ILD * 0.0005f, 0f, DimselConfig.neckPivotToEye.x * 0.001f);
    }

    public void UpdateMesh()
    {
        if (GetComponent<Camera>() is { } cam)
        {
            cam.rect = leftEye ? new Rect(0f, 0f, 0.5f, 1f) : new Rect(0.5f, 0f, 0.5f, 1f);
            cam.aspect = deviceConfig.Width * 0.5f / Math.Max(1, deviceConfig.Height);
        }
        // The old mesh belongs to this component and is destroyed before its replacement is built,
        // so repeated updates do not pile up meshes.
        if (mesh != null) Destroy(mesh!);
        mesh = DimselBarrelMesh.GenerateMesh(20, 20, leftEye);
    }

    /// <summary>Draws this eye's half of the source texture through the distortion material into the eye's viewport.</summary>
    public void Draw(DimselController rig, Camera rendering)
    {
        var mat = rig.mat;
        // Without a material or mesh the eye is skipped and its area keeps the black that DrawEyes
        // cleared it to.
        if (mat == null || mesh == null) return;
        var cfg = deviceConfig;
        float w = Math.Max(1, cfg.Width), t = leftEye ? 1f : -1f;
        mat!.mainTexture = rig.srcTex;
        mat.SetVector("_SHIFT", new Vector4(leftEye ? 0f : 0.5f, 0f, 0f, 0f));
        // For width 128 and IPD 62 the shift is 2 / 128, about 0.016, with opposite signs for the
        // two eyes.
        mat.SetVector("_CONVERGE", new Vector4(t * (w * 0.5f - cfg.IPD) / w, 0f, 0f, 0f));
        mat.SetFloat("_AberrationOffset", cfg.enableChromaticCorrection ? cfg.chromaticCorrection : 0f);
        // Lens centre across the whole width: about 0.258 for the left eye and 0.742 for the right
        // in the same example.
        mat.SetVector("_Center", new Vector4(leftEye ? 0.5f - cfg.IPD * 0.5f / w : 0.5f + cfg.IPD * 0.5f / w, 0.5f, 0f, 0f));
        GL.Viewport(leftEye ? rig.rectLeft : rig.rectRight);
        GL.PushMatrix();
        GL.LoadOrtho();
        // The pass is activated after the properties are set and before the immediate draw, which
        // uses the active pass.
        mat.SetPass(0);
        Graphics.DrawMeshNow(mesh!, rendering.transform.position, rendering.transform.rotation);
        GL.PopMatrix();
    }
}
