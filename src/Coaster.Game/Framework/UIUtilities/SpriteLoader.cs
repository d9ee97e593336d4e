using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>
/// Puts a downloaded picture into the UI image on its object, through a process-wide cache by
/// address. A failed download is not cached and leaves the image as it was.
/// </summary>
public sealed class SpriteLoader : Behaviour
{
    public string spriteURL = "";

    /// <summary>The largest picture file fetched, in bytes.</summary>
    public const long MaxPictureBytes = 4L * 1024 * 1024;
    /// <summary>The widest and tallest picture shown, in pixels.</summary>
    public const int MaxPictureSide = 4096;

    private static Dictionary<string, Sprite> _spriteCache = new(StringComparer.Ordinal);

    [ResetOnNewProcess]
    internal static void ResetProcess() => _spriteCache = new Dictionary<string, Sprite>(StringComparer.Ordinal);

    /// <summary>Sprites by address; it only grows.</summary>
    public static IReadOnlyDictionary<string, Sprite> spriteCache => _spriteCache;

    /// <summary>The sprite this loader put on its image; null until then, and after a failure.</summary>
    public Sprite? loadedSprite { get; private set; }
    public bool done { get; private set; }

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        if (_spriteCache.TryGetValue(spriteURL, out var cached))
        {
            Apply(cached);
            yield return new WaitForEndOfFrame();
            done = true;
            yield break;
        }
        using (var request = WebRequest.Get(spriteURL, MaxPictureBytes))
        {
            yield return request.SendWebRequest();
            if (request.result == WebRequestResult.Success)
            {
                var texture = new Texture2D(2, 2) { name = spriteURL };
                if (!texture.LoadImage(request.data)) Debug.LogWarning($"Picture at '{spriteURL}' could not be decoded");
                else if (texture.width > MaxPictureSide || texture.height > MaxPictureSide)
                    Debug.LogWarning($"Picture at '{spriteURL}' refused: {texture.width} x {texture.height} pixels, over {MaxPictureSide} a side");
                else
                {
                    var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
                    Apply(sprite);
                    _spriteCache[spriteURL] = sprite;
                }
            }
            else Debug.LogWarning($"Picture at '{spriteURL}' not loaded: {request.error}");
        }
        yield return new WaitForEndOfFrame();
        done = true;
    }

    private void Apply(Sprite sprite)
    {
        loadedSprite = sprite;
        var image = GetComponent<Image>();
        if (image != null) image.sprite = sprite;
    }
}
