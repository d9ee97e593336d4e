/*
 * Tests Resources: loading files by a path without extension, refusing names that lead out of the
 * content folder, and handing out templates. MakeContent writes a small content folder to disk,
 * and the host is pointed at it through contentRoot. The template test needs no files, as it
 * registers a function that builds the object.
 */
using Coaster.Engine;

namespace Coaster.Tests.Engine;

public class ResourceTests
{
    public sealed class SampleSettings : ScriptableAsset
    {
        public string title = "";
        public float speed;
        public List<string> flags = new();
    }

    /// <summary>
    /// Returns a fresh folder that the calling test deletes after its asserts.
    /// </summary>
    private static string MakeContent()
    {
        var root = Directory.CreateTempSubdirectory("coaster-content-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        File.WriteAllText(Path.Combine(root, "Settings", "Sample.json"), """{ "title": "Hill", "speed": 2.5, "flags": ["a", "b"] }""");
        File.WriteAllText(Path.Combine(root, "hello.txt"), "hello world");
        // A 1x1 red PNG.
        File.WriteAllBytes(Path.Combine(root, "dot.png"), Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));
        // Lies beside the content folder, so "../outside" names a file that exists. A null result
        // then comes from the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "outside.txt"), "secret");
        return root;
    }

    [Fact]
    public void LoadsTextSettingsAndPicturesByPath()
    {
        var root = MakeContent();
        using var host = new HeadlessHost(contentRoot: root);
        var settings = Resources.Load<SampleSettings>("Settings/Sample")!;
        // The asset's name is the last part of its path: "Settings/Sample" gives "Sample".
        Assert.Equal(("Hill", 2.5f, "Sample"), (settings.title, settings.speed, settings.name));
        Assert.Equal(new[] { "a", "b" }, settings.flags);
        Assert.Equal("hello world", Resources.Load<TextAsset>("hello")!.text);
        var dot = Resources.Load<Texture2D>("dot")!;
        Assert.Equal((1, 1), (dot.width, dot.height));
        // Red is compared to two decimals.
        Assert.Equal(1f, dot.GetPixel(0, 0).r, 2);
        Assert.NotNull(Resources.Load<Sprite>("dot"));
        Assert.Null(Resources.Load<TextAsset>("missing"));
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Covers a parent step at the start, an absolute path, a backslash as separator, and parent
    /// steps hidden behind a valid folder.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/hostname")]
    [InlineData("Settings\\Sample")]
    [InlineData("Settings/../../outside")]
    public void NamesThatLeaveTheContentFolderAreRefused(string name)
    {
        var root = MakeContent();
        using var host = new HeadlessHost(contentRoot: root);
        Assert.Null(Resources.Load<TextAsset>(name));
        // A missing file gives null as well, so the warning is what shows the name was refused.
        Assert.Contains(host.Log, l => l.Type == LogType.Warning && l.Message.Contains("refused"));
        Directory.Delete(root, true);
    }

    [Fact]
    public void TemplatesStayAsleepAndCopiesWake()
    {
        using var host = new HeadlessHost();
        int woken = 0;
        Resources.RegisterTemplate("Things/Box", () =>
        {
            var box = new GameObject("Box");
            // The callback is set after AddComponent, and woken is still 0 once the template is
            // loaded. Instantiate carries the delegate over, so the copy's Awake raises it to 1.
            box.AddComponent<WakeCounter>().onWake = () => woken++;
            return box;
        });
        var template = Resources.Load<GameObject>("Things/Box")!;
        Assert.Equal(0, woken);
        Assert.Null(GameObject.Find("Box"));
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(1, woken);
        Assert.Equal("Box(Clone)", copy.name);
        // A second Load returns the same template instance and does not build another.
        Assert.Same(template, Resources.Load<GameObject>("Things/Box"));
    }

    private sealed class WakeCounter : Behaviour
    {
        public Action? onWake;
        protected internal override void Awake() => onWake?.Invoke();
    }
}
