using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Shows one object while selected and another while not; handlers of one group are switched together.</summary>
public sealed class SelectVisibilityHandler : Behaviour
{
#pragma warning disable IDE1006 // named as the game's design names them (its misspelling too)
    public bool startSelected;
    public string group = "";
    public GameObject? showWhenSelcted;
    public GameObject? showWhenUnselected;
#pragma warning restore IDE1006

    protected override void Start() => Select(startSelected);

    public void Select(bool isSelected)
    {
        if (showWhenSelcted != null) showWhenSelcted!.SetActive(isSelected);
        if (showWhenUnselected != null) showWhenUnselected!.SetActive(!isSelected);
    }

    /// <summary>Selects (or unselects) every handler of the scene in <paramref name="group"/>; an empty group means all of them.</summary>
    public static void SelectGroup(string group, bool isSelected)
    {
        foreach (var h in FindObjectsOfType<SelectVisibilityHandler>())
            if (string.IsNullOrEmpty(group) || h.group == group) h.Select(isSelected);
    }
}
