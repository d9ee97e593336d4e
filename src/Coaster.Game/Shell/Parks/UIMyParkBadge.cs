/*
 * Shows and edits the player's park name. Create builds the widgets and hands the field and the
 * hint to the component; a click on the button then runs ClickSetParkName, which checks the
 * minimum length, shortens the text with Cut and sends it. Both outcomes of the request clear the
 * busy flag, and the name shown afterwards is read back from WUXO, which holds the name itself.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>The player's own park name: shown, edited, and stored through the ride service.</summary>
public sealed class UIMyParkBadge : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public InputField? inputParkName;
    public GameObject? rootTipEnterName;
    /// <summary>
    /// True from the request until either callback; meanwhile further clicks are ignored and the
    /// hint stays hidden.
    /// </summary>
    private bool _updatingName;
#pragma warning restore IDE1006

    public const int MinNameLength = 5;
    public const int MaxNameLength = 64;
    public const string TooShort = "Park name must be at least 5 characters!";
    public const string RenameFailed = "Failed to set name. Online connection required!";

    protected override void Start()
    {
        if (inputParkName != null) inputParkName.text = WUXO.GetParkName();
    }

    /// <summary>
    /// Polled each frame, so the hint follows a name that arrives or changes after Start.
    /// </summary>
    protected override void Update() => rootTipEnterName?.SetActive(!_updatingName && WUXO.GetParkName().Length == 0);

    public void ClickSetParkName()
    {
        if (_updatingName || inputParkName == null) return;
        string name = inputParkName.text ?? "";
        // Length counts UTF-16 units and nothing is trimmed, so spaces count; a null text has
        // become "" and ends here too.
        if (name.Length < MinNameLength)
        {
            UIUtil.ShowToastMessage(TooShort);
            return;
        }
        _updatingName = true;
        WUXO.UpdateParkName(Cut(name), () =>
        {
            _updatingName = false;
            // Read back rather than kept as typed, since Cut may have shortened it. On failure the
            // typed text stays for another try.
            if (inputParkName != null) inputParkName.text = WUXO.GetParkName();
        }, _ =>
        {
            _updatingName = false;
            UIUtil.ShowToastMessage(RenameFailed);
        });
    }

    /// <summary>The first 64 characters, one fewer when the 64th would be the first half of a pair (the backend refuses half a pair).</summary>
    internal static string Cut(string name)
    {
        if (name.Length <= MaxNameLength) return name;
        // With 70 units, the cut falls after index 63: a high surrogate there gives 63 units,
        // anything else 64.
        int length = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..length];
    }

    /// <summary>The badge as a row: "My park", the name field, its set button and, under them, the hint to enter one.</summary>
    public static UIMyParkBadge Create(Transform parent, string name = "MyParkBadge")
    {
        var column = UILayout.Column(parent, 4, name: name);
        column.Prefer(height: UIStyle.ControlHeight + UILayout.LineHeight(UIStyle.FontSize - 6) + 4);
        // Added before the widgets because the button needs its ClickSetParkName as handler.
        var badge = column.gameObject.AddComponent<UIMyParkBadge>();
        var row = UILayout.Row(column, 8, name: "ParkNameRow").Prefer(height: UIStyle.ControlHeight);
        UILayout.Label(row, "My park", UIStyle.FontSize - 2, UIStyle.TextDim).Prefer(90, flexibleWidth: 0);
        var field = UIFactory.InputField(row, "Name your park", UILayout.TopLeft, Vector2.zero, Vector2.zero);
        field.name = "ParkNameField";
        field.characterLimit = 0;
        field.Prefer(0, UIStyle.ControlHeight, 1);
        badge.inputParkName = field;
        UILayout.Button(row, "Set", badge.ClickSetParkName, UIStyle.Accent, 80).name = "SetParkName";
        var tip = UILayout.Label(column, "Give your park a name so other players can find it.", UIStyle.FontSize - 6, UIStyle.Warm);
        tip.name = "TipEnterName";
        badge.rootTipEnterName = tip.gameObject;
        return badge;
    }
}
