using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>
/// A short message over any scene, made from the template "[toast]": it survives scene loads and
/// goes after its time in real seconds, paused game or not. Toasts do not replace or wait for each other.
/// </summary>
public sealed class UIToast : Behaviour
{
    public const string TemplatePath = "[toast]";
    public const int TYPE_WARNING = 1;
    public const int TYPE_OK = 2;

    public Text? text;
    public Image? imgWarning;
    public Image? imgOK;

    internal float _tm = 3f;
    internal string _txt = "";
    internal int _tp = 1;

    public string message => _txt;
    public int type => _tp;
    public float seconds => _tm;

    public static void ShowToast(string txt, int type, float tm)
    {
        ToastTemplate.EnsureRegistered();
        var template = Resources.Load<GameObject>(TemplatePath);
        if (template == null) return;
        var go = Instantiate(template!);
        go.name = TemplatePath;
        DontDestroyOnLoad(go);
        var toast = go.GetComponent<UIToast>();
        if (toast == null) return;
        toast._tm = tm;
        toast._txt = txt ?? "";
        toast._tp = type;
    }

    protected override void Start()
    {
        if (text != null) text.text = _txt;
        if (imgWarning != null) imgWarning.gameObject.SetActive(_tp == TYPE_WARNING);
        if (imgOK != null) imgOK.gameObject.SetActive(_tp == TYPE_OK);
        StartCoroutine(Expire());
    }

    private IEnumerator Expire()
    {
        yield return new WaitForSecondsRealtime(_tm);
        Destroy(gameObject);
    }
}
