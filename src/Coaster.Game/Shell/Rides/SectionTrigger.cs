using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>
/// A volume at the start of a scenery section: riding into it shows its section with its sky and hides
/// the sections of every other such volume, so only the scenery around the cart is drawn.
/// </summary>
public sealed class SectionTrigger : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public GameObject? attachedSection;
    public Material? skybox;
    public bool startSection;
    public bool showTrack = true;
    public GameObject? _tracks;
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (attachedSection != null) attachedSection.SetActive(startSection);
        _tracks = GameObject.Find(RideStage.TracksName);
        if (startSection && _tracks != null) _tracks.SetActive(showTrack);
    }

    private void OnTriggerEnter(Collider other)
    {
        if (attachedSection == null || attachedSection.activeSelf) return;
        attachedSection.SetActive(true);
        if (_tracks != null) _tracks.SetActive(showTrack);
        if (skybox != null) RenderSettings.skybox = skybox;
        foreach (var section in FindObjectsOfType<SectionTrigger>())
            if (section != this && section.attachedSection != null) section.attachedSection.SetActive(false);
    }
}
