using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>
/// Says what a ride list is for once it came back empty (or could not be read): its template went with the answer
/// and no tile came in its place. While the list loads, the template's own loading mark shows instead.
/// </summary>
public sealed class UIEmptyListNote : Behaviour
{
#pragma warning disable IDE1006 // named as the menus' design names them
    public Transform? content;
    public GameObject? note;
#pragma warning restore IDE1006

    protected override void Update() => note?.SetActive(content != null && content.childCount == 0);
}
