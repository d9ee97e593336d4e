using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell;

/// <summary>
/// The choice of a music stream: each button marks itself (its first child) and names its address. The scene starts
/// with the first button chosen and its address taken, so starting at once plays what the screen shows as chosen.
/// A scene wires each button's click to <see cref="SelectStreamingURL"/> with its address and to <see cref="SelectButton"/>
/// with itself, as persistent calls; the first button's address is read from that wiring.
/// </summary>
public sealed class MusicSelection : Behaviour
{
#pragma warning disable IDE1006 // named as the game's design names them
    public List<Button> musicButtons = new();
#pragma warning restore IDE1006

    /// <summary>The address of the chosen music stream; kept across scene loads.</summary>
    public static string contentURL
    {
        get => MusicState.Current.ContentUrl;
        set => MusicState.Current.ContentUrl = value ?? "";
    }

    protected override void Start()
    {
        contentURL = "";
        if (musicButtons.Count == 0 || musicButtons[0] == null) return;
        SelectButton(musicButtons[0]);
        if (AddressOf(musicButtons[0]) is { } url) SelectStreamingURL(url);
    }

    public void SelectStreamingURL(string url) => contentURL = url;

    public void SelectButton(Button button)
    {
        foreach (var b in musicButtons)
        {
            if (b == null || b.transform.childCount == 0) continue;
            b.transform.GetChild(0).gameObject.SetActive(ReferenceEquals(b, button));
        }
    }

    /// <summary>The address a button's click hands to <see cref="SelectStreamingURL"/>, if it is wired to.</summary>
    private string? AddressOf(Button button)
    {
        foreach (var call in button.onClick.PersistentCalls)
            if (ReferenceEquals(call.Target, this) && call.Method == nameof(SelectStreamingURL) && call.Argument is string url) return url;
        return null;
    }
}
