using Coaster.Game.Online;
using Newtonsoft.Json;

namespace Coaster.Game.Builder;

/// <summary>
/// The ride document: the built pieces in chain order, the scenery, the name and the ride props. Its fields in this
/// order are its JSON keys; it is written whole and read by filling a fresh document with the mapper's defaults.
/// </summary>
public class PersistentData
{
    /// <summary>What a ride without a scenery of its own stands in.</summary>
    public const string StockScenery = "_stock";

    public List<InstanceData> instances = new();
    /// <summary>The scenery id; empty reads as the stock scenery.</summary>
    public string scenery = "";
    public string rideName = "";
    /// <summary>The ride props in configuration-index order.</summary>
    public List<WUXO_CONTENT_PROP> props = new();

    /// <summary>Empties name, scenery and pieces; the props stay.</summary>
    public void Clear()
    {
        rideName = "";
        scenery = "";
        instances.Clear();
    }

    /// <summary>
    /// Adds a built piece: its template, its paid state (paid when exported as paid or when it holds no reserved
    /// cash) and each of its properties' values in list order, -1 for one never set.
    /// </summary>
    public void AddTrackInstance(TrackTemplateInstance piece, bool exportPaid)
    {
        var entry = new InstanceData
        {
            templateId = piece.GetTemplate()?.id ?? "",
            ps = exportPaid || piece.IsPaid() ? 1 : 0,
        };
        foreach (var property in piece.GetProperties() ?? [])
            entry.instanceConfig[property.id] = piece.GetPropertyValue(property);
        instances.Add(entry);
    }

    /// <summary>The scenery to show: the document's, or the stock one when it names none.</summary>
    public string SceneryOrStock() => string.IsNullOrEmpty(scenery) ? StockScenery : scenery;

    public string JsonExport() => JsonConvert.SerializeObject(this, new JsonSerializerSettings());

    /// <summary>Fills this document from trusted text (our own exports); other players' text goes through <see cref="RideDocumentReader"/>.</summary>
    public void JsonImport(string text)
    {
        JsonConvert.PopulateObject(text, this, new JsonSerializerSettings());
        Normalise();
    }

    /// <summary>A missing or null list reads as empty and a null text as "", so callers never meet null.</summary>
    internal void Normalise()
    {
        instances ??= new();
        props ??= new();
        scenery ??= "";
        rideName ??= "";
        instances.RemoveAll(i => i is null);
        props.RemoveAll(p => p is null);
        foreach (var piece in instances)
        {
            piece.templateId ??= "";
            piece.instanceConfig ??= new();
        }
        foreach (var prop in props)
        {
            prop.propId ??= "";
            prop.title ??= "";
            prop.icon ??= "";
            prop.packId ??= "";
        }
    }
}
