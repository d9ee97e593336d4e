/*
 * Builds a camera stage and one object that carries the check, its scenery and its read-out; the
 * check then starts by itself, as startOnStart is left on.
 */
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>The frame-rate test on its own: the test scenery, the check and its live read-out.</summary>
[ExtraScene]
public sealed class PerformanceTestScene : SceneBuilder
{
    public const string SceneName = SceneNames.PerformanceTest;

    public override string Name => SceneName;

    public override void Build()
    {
        var stage = SceneStage.Create().LookFrom(new Vector3(0f, 6f, -6f), new Vector3(25f, 0f, 0f));
        stage.camera.backgroundColor = new Color(0.1f, 0.12f, 0.18f);

        var checkObject = new GameObject("PerformanceCheck");
        var check = checkObject.AddComponent<PerformanceCheck>();
        // The scenery comes back hidden, and the check shows it only while measuring.
        check.rootTestScenery = PerformanceTestScenery.Build(checkObject.transform);
        var readout = new GameObject("debugResult");
        readout.transform.SetParent(checkObject.transform, false);
        check.debugResult = readout.AddComponent<TextLabel>();
        check.debugResult.screenPosition = new Vector2(16, 16);
        // Hidden here because the check switches it on only when "debugFPS" is "true".
        readout.SetActive(false);
    }
}
