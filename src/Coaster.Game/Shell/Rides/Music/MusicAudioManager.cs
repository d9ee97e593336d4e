using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Plays the chosen music stream from the beginning on the stream player beside it.</summary>
public sealed class MusicAudioManager : Behaviour
{
    public void StartSelected()
    {
        var player = GetComponent<AudioStreamPlayer>();
        string url = MusicSelection.contentURL;
        if (player == null || string.IsNullOrEmpty(url)) return;
        player!.Play(url);
    }
}
