/*
 * Pins the text form of a ride document, from its key order and number format to the defaults
 * taken on reading. The tests compare whole strings against JsonExport, so a moved key or a
 * differently written number fails them. One sample exists both as text and as an object built in
 * code, which lets writing and reading be checked separately and then as a round trip.
 */
using Coaster.Game.Builder;
using Coaster.Game.Online;
using Coaster.Tests.Framework;

namespace Coaster.Tests.Builder.Document;

[Collection(NoEngineCollection.Name)]
public class PersistentDataTests
{
    /// <summary>
    /// Must match the exporter character for character, including -1.0 for a whole float, because
    /// it serves as input and as expected output.
    /// </summary>
    private const string OnePieceOneProp =
        "{\"instances\":[{\"templateId\":\"straight\",\"ps\":0,\"instanceConfig\":{\"custom_length\":-1.0,\"speed\":0.25}}]," +
        "\"scenery\":\"forest\",\"rideName\":\"Night Owl\"," +
        "\"props\":[{\"propId\":\"oak\",\"title\":\"Oak\",\"icon\":\"oak.png\",\"price\":120,\"ps\":0,\"packId\":\"nature\"}]}";

    /// <summary>
    /// Builds a new document on each call, so a test may change it, as the clearing test does.
    /// </summary>
    private static PersistentData OnePieceOnePropDocument()
    {
        var document = new PersistentData { scenery = "forest", rideName = "Night Owl" };
        var piece = new InstanceData { templateId = "straight", ps = 0 };
        piece.instanceConfig["custom_length"] = -1f;
        piece.instanceConfig["speed"] = 0.25f;
        document.instances.Add(piece);
        document.props.Add(new WUXO_CONTENT_PROP { propId = "oak", title = "Oak", icon = "oak.png", price = 120, ps = 0, packId = "nature" });
        return document;
    }

    [Fact]
    public void AnEmptyRideIsWrittenWithEveryKeyInOrder()
    {
        var document = new PersistentData { scenery = PersistentData.StockScenery, rideName = "My Roller Coaster" };
        Assert.Equal("{\"instances\":[],\"scenery\":\"_stock\",\"rideName\":\"My Roller Coaster\",\"props\":[]}", document.JsonExport());
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void PiecesAndPropsKeepTheirKeyOrderAndNumbersIgnoreTheCulture(string culture)
    {
        // German and French write a decimal comma. If the culture leaked in, 0.25 would come out
        // as 0,25 and break the JSON.
        using var scope = new CultureScope(culture);
        Assert.Equal(OnePieceOneProp, OnePieceOnePropDocument().JsonExport());

        var read = new PersistentData();
        read.JsonImport(OnePieceOneProp);
        Assert.Equal(0.25f, read.instances[0].instanceConfig["speed"]);
        Assert.Equal(-1f, read.instances[0].instanceConfig["custom_length"]);
        Assert.Equal(["custom_length", "speed"], read.instances[0].instanceConfig.Keys);
        Assert.Equal(OnePieceOneProp, read.JsonExport());
    }

    [Theory]
    // A piece without a paid state counts as paid; missing keys keep the defaults; unknown keys are ignored.
    [InlineData("{\"instances\":[{\"templateId\":\"curve\"}],\"extra\":[1,2]}", 1, 1, "", "")]
    [InlineData("{\"instances\":null,\"props\":null,\"scenery\":null,\"rideName\":\"\"}", 0, -1, "", "")]
    [InlineData("{\"rideName\":\"Loop\",\"scenery\":\"desert\"}", 0, -1, "desert", "Loop")]
    [InlineData("{}", 0, -1, "", "")]
    public void ReadingFillsAFreshDocumentAndMissingListsAreEmpty(string text, int pieces, int firstPs, string scenery, string name)
    {
        var document = new PersistentData();
        document.JsonImport(text);
        Assert.Equal(pieces, document.instances.Count);
        // With no pieces there is no state to read; the -1 in those cases is only a filler.
        if (pieces > 0) Assert.Equal(firstPs, document.instances[0].ps);
        Assert.Empty(document.props);
        Assert.Equal(scenery, document.scenery);
        Assert.Equal(name, document.rideName);
    }

    [Fact]
    public void AnEmptySceneryReadsAsTheStockOne()
    {
        Assert.Equal("_stock", new PersistentData().SceneryOrStock());
        Assert.Equal("forest", new PersistentData { scenery = "forest" }.SceneryOrStock());
    }

    [Fact]
    public void ClearingKeepsTheProps()
    {
        var document = OnePieceOnePropDocument();
        document.Clear();
        // The part after the props key is cut from the sample, closing brackets included, so the
        // expected text has the untouched props behind emptied fields.
        Assert.Equal("{\"instances\":[],\"scenery\":\"\",\"rideName\":\"\",\"props\":[" + OnePieceOneProp.Split("\"props\":[")[1], document.JsonExport());
    }
}
