using Coaster.Engine;
using Coaster.Engine.Demo;

namespace Coaster.Game.Shell;

/// <summary>The start scene until the real one exists: the engine's demo with a note, and the ride service's start with the wallet.</summary>
[BuildScene(1)]
public sealed class FetchContentPlaceholderScene : SceneBuilder
{
    public override string Name => SceneNames.FetchContent;

    public override void Build()
    {
        new EngineDemoScene().Build();
        var note = new GameObject("Placeholder").AddComponent<TextLabel>();
        note.text = $"start scene \"{SceneNames.FetchContent}\" (placeholder)";
        note.fontSize = 20;
        note.screenPosition = new Vector2(16, 56);

        var wallet = new GameObject("Wallet").AddComponent<TextLabel>();
        wallet.fontSize = 20;
        wallet.screenPosition = new Vector2(16, 84);
        wallet.gameObject.AddComponent<FetchContentStatus>().note = wallet;
    }
}
