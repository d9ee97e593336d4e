using Newtonsoft.Json;

namespace Coaster.Engine;

/// <summary>A text resource (text, JSON or XML files; bytes for binary ones).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text) { this.text = text; bytes = System.Text.Encoding.UTF8.GetBytes(text); }
    public TextAsset(byte[] data) { bytes = data; text = System.Text.Encoding.UTF8.GetString(data); }

    public string text { get; }
    public byte[] bytes { get; }
    public override string ToString() => text;
}

/// <summary>
/// A settings asset: a plain record of fields loaded from a JSON resource. Derive from it and
/// load with <c>Resources.Load&lt;T&gt;("Folder/Name")</c>.
/// </summary>
public abstract class ScriptableAsset : EngineObject
{
    public static T CreateInstance<T>() where T : ScriptableAsset, new() => new();

    /// <summary>Fills the asset's fields from JSON (unknown keys are ignored).</summary>
    public void PopulateFromJson(string json) =>
        JsonConvert.PopulateObject(json, this, new JsonSerializerSettings { Culture = System.Globalization.CultureInfo.InvariantCulture });
}
