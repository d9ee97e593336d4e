/*
 * Draws the main camera once per eye by temporarily changing its own rectangle and position, which
 * DrawCamera reads, and then puts both back.
 */
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>The "split" stereo device: the main camera drawn twice, one eye per half of its viewport, undistorted.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Metres between the two eyes.</summary>
    private const float EyeSeparation = 0.062f;

    private static bool IsSplitStereo(E.Camera cam) =>
        E.XRSettings.isDeviceActive && E.XRSettings.loadedDeviceName == E.XRSettings.SplitDevice && ReferenceEquals(cam, E.Camera.main);

    private void DrawSplitStereo(E.Engine engine, E.Camera cam, int width, int height)
    {
        var rect = cam.rect;
        var t = cam.transform;
        var position = t.position;
        var right = t.right;
        try
        {
            for (int eye = 0; eye < 2; eye++)
            {
                float side = eye == 0 ? -1f : 1f;
                // A full rectangle becomes x 0 and then x 0.5, each 0.5 wide.
                cam.rect = new E.Rect(rect.x + rect.width * 0.5f * eye, rect.y, rect.width * 0.5f, rect.height);
                // Offset from the saved position, 0.031 to either side, so the second eye does not
                // build on the first.
                t.position = position + right * (side * EyeSeparation * 0.5f);
                DrawCamera(engine, cam, width, height);
            }
        }
        finally
        {
            // Restored even if drawing throws, so the game never keeps an eye's half view.
            cam.rect = rect;
            t.position = position;
        }
    }
}
