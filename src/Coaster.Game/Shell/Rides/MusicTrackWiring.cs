using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>
/// Wires the music ride's track buttons, in <see cref="MusicTracks"/>' order, to their addresses when the scene
/// wakes: the addresses follow the settings, which the framework has read only by then.
/// </summary>
public sealed class MusicTrackWiring : Behaviour
{
    public MusicSelection? selection;

    protected override void Awake()
    {
        if (selection == null) return;
        var buttons = selection!.musicButtons;
        for (int i = 0; i < buttons.Count && i < MusicTracks.All.Count; i++)
        {
            var button = buttons[i];
            button.onClick.AddPersistentCall(selection, nameof(MusicSelection.SelectStreamingURL), MusicTracks.Address(MusicTracks.All[i].file));
            button.onClick.AddPersistentCall(selection, nameof(MusicSelection.SelectButton), button);
        }
    }
}
