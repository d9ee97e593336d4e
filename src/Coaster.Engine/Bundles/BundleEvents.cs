using Newtonsoft.Json.Linq;

namespace Coaster.Engine;

/// <summary>
/// Scene events of a bundle object: at start, or when something enters its trigger, it runs
/// operations from a fixed list (show or hide an object, destroy one, switch a component) on
/// objects named by paths below it. Bundles hold no code, so nothing else can be called (E8).
/// </summary>
public sealed class BundleEvents : Behaviour
{
    public static readonly string[] Operations = { "SetActive", "Destroy", "Enable" };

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
        {
            var op = (string?)e["op"] ?? "";
            if (!Operations.Contains(op))
            {
                Debug.LogWarning($"Bundle event operation '{op}' is not one a bundle may call; skipped");
                continue;
            }
            steps.Add(new Step
            {
                when = (string?)e["when"] ?? "start",
                op = op,
                target = (string?)e["target"] ?? "",
                value = (bool?)e["value"] ?? false,
                delay = (float?)e["delay"] ?? 0f,
                component = (string?)e["component"] ?? "",
            });
        }
    }

    protected internal override void Start() => Run("start");

    private void OnTriggerEnter(Collider other) => Run("trigger");

    private void Run(string when)
    {
        foreach (var s in steps)
        {
            if (s.when != when) continue;
            var target = s.target.Length == 0 ? transform : transform.Find(s.target);
            if (target is null) { Debug.LogWarning($"Bundle event target '{s.target}' not found under '{name}'"); continue; }
            switch (s.op)
            {
                case "SetActive": target.gameObject.SetActive(s.value); break;
                case "Destroy": Destroy(target.gameObject, s.delay); break;
                case "Enable":
                    if (!BundleObjects.ComponentKinds.Contains(s.component)) break;
                    foreach (var c in target.gameObject._components)
                        if (c is Toggleable t && c.GetType().Name == s.component) t.enabled = s.value;
                    break;
            }
        }
    }
}
