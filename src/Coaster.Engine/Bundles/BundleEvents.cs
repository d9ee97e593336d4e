using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// Scene events of a bundle object: at start, when something enters its trigger, or when an event
/// list of one of its components is raised, it runs operations from a fixed list (show or hide an
/// object, destroy one, switch a component, set off an explosion, play a sound) on objects named by
/// paths below it. Bundles hold no code, so nothing else can be called (E8).
/// </summary>
public sealed class BundleEvents : Behaviour
{
    public static readonly string[] Operations = { "SetActive", "Destroy", "Enable", "Explode", "PlaySound" };

    [Serializable]
    public sealed class Step
    {
        public string when = "start";
        public string op = "";
        public string target = "";
        public bool value;
        public float delay;
        public string component = "";
    }

    public List<Step> steps = new();

    internal void Load(JArray events)
    {
        foreach (var e in events.OfType<JObject>())
            if (Parse(e, "start") is { } step) steps.Add(step);
    }

    internal static Step? Parse(JObject e, string defaultWhen)
    {
        var op = (string?)e["op"] ?? "";
        if (!Operations.Contains(op))
        {
            Debug.LogWarning($"Bundle event operation '{op}' is not one a bundle may call; skipped");
            return null;
        }
        return new Step
        {
            when = (string?)e["when"] ?? defaultWhen,
            op = op,
            target = (string?)e["target"] ?? "",
            value = (bool?)e["value"] ?? false,
            delay = (float?)e["delay"] ?? 0f,
            component = (string?)e["component"] ?? "",
        };
    }

    protected internal override void Start() => Run("start");

    private void OnTriggerEnter(Collider other) => Run("trigger");

    /// <summary>Runs one step; the calls that a bundle wires into event lists land here.</summary>
    public void RunStep(int index)
    {
        if (index >= 0 && index < steps.Count) Execute(steps[index]);
    }

    private void Run(string when)
    {
        foreach (var s in steps)
            if (s.when == when) Execute(s);
    }

    private void Execute(Step s)
    {
        var target = BundleFields.Find(transform, s.target);
        if (target is null) { Debug.LogWarning($"Bundle event target '{s.target}' not found under '{name}'"); return; }
        switch (s.op)
        {
            case "SetActive": target.gameObject.SetActive(s.value); break;
            case "Destroy": Destroy(target.gameObject, s.delay); break;
            case "Enable":
                if (!BundleComponentKinds.Of(Engine.Current).IsListed(s.component)) break;
                foreach (var c in target.gameObject._components)
                    if (c is Toggleable t && c.GetType().Name == s.component) t.enabled = s.value;
                break;
            case "Explode":
                // Whatever explodes on the target (the game's delayed explosion) answers to this name.
                if (!Messages.Send(target.gameObject, "Explode", null))
                    Debug.LogWarning($"Bundle event: nothing on '{target.name}' can explode");
                break;
            case "PlaySound":
                var source = target.GetComponent<AudioSource>();
                if (source is null) Debug.LogWarning($"Bundle event: '{target.name}' has no sound source");
                else source.Play();
                break;
        }
    }
}
