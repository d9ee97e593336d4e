namespace Coaster.Game.Platform;

/// <summary>
/// The social-network stand-in's record: whether it was started, and every call in order, in memory and as one
/// JSON line in "social.jsonl" in the data folder.
/// </summary>
public sealed class SocialRecorder(string folder)
{
    public const string FileName = "social.jsonl";

    private readonly List<string> _calls = new();

    public string FilePath => Path.Combine(folder, FileName);
    public bool IsInitialized { get; private set; }

    /// <summary>"init" and "activate", in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public void Init()
    {
        IsInitialized = true;
        Record("init");
    }

    public void ActivateApp() => Record("activate");

    private void Record(string call)
    {
        _calls.Add(call);
        JsonLines.Append(FilePath, new { time = JsonLines.Now(), call });
    }
}
