/*
 * Creates a label that outlives scene changes and destroys its own object after the given time.
 */
using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Framework.Platform;

/// <summary>A system toast: one line of text over every scene for a few real seconds.</summary>
public sealed class PlatformToast : Behaviour
{
    public string message = "";
    public float seconds = 3f;

    public static PlatformToast Show(string message, float seconds)
    {
        var go = new GameObject("[system-toast]");
        EngineObject.DontDestroyOnLoad(go);
        var label = go.AddComponent<TextLabel>();
        label.text = message;
        label.fontSize = 22;
        // Worked out once from the current screen height, so 720 gives 672; a later resize does
        // not move the label.
        label.screenPosition = new Vector2(16, Screen.height - 48);
        var toast = go.AddComponent<PlatformToast>();
        toast.message = message;
        toast.seconds = seconds;
        return toast;
    }

    protected override void Start() => StartCoroutine(Expire());

    private IEnumerator Expire()
    {
        // Real time keeps the toast from hanging when the game's time scale is zero.
        yield return new WaitForSecondsRealtime(seconds);
        Destroy(gameObject);
    }
}
