/*
 * Exercises the reader that turns ride text into a document, and the side folder where refused
 * text is kept. TryRead either refuses with a reason and an empty document, or accepts and repairs
 * what it can: values are brought into range, long lists and names are cut, and nulls become
 * empty. WriteAside then takes the text and the reason, writes a copy under the host's data
 * directory and logs an error. Each test creates a HeadlessHost first, because the folder and the
 * log belong to it.
 */
using Coaster.Engine;
using Coaster.Game.Builder;

namespace Coaster.Tests.Builder.Document;

public class RideDocumentReaderTests
{
    /// <summary>
    /// The value goes in unquoted, so a case can supply tokens such as NaN or 1e39 that a normal
    /// writer would not produce.
    /// </summary>
    private static string Piece(string value) => "{\"instances\":[{\"templateId\":\"straight\",\"instanceConfig\":{\"speed\":" + value + "}}]}";

    /// <summary>
    /// Pairs a text with the start of its expected reason. Type errors name the path to the value
    /// with zero-based indexes, and spell a key as the document does, as INSTANCES shows.
    /// 3000000000 is refused because it exceeds the int maximum of 2147483647. In the last case
    /// each é takes two bytes in UTF-8, so about half the limit in characters comes to at least 19
    /// bytes over it.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "", "empty" },
        { "the ride", "not readable" },
        { "{\"rideName\":\"Loop\"", "not readable" },
        { "{\"rideName\":\"Loop\"} {}", "not readable" },
        { "[{\"templateId\":\"straight\"}]", "not an object" },
        { "\"a ride\"", "not an object" },
        { "null", "not an object" },
        { "{\"instances\":5}", "wrong value type at instances" },
        { "{\"INSTANCES\":{}}", "wrong value type at INSTANCES" },
        { "{\"instances\":[5]}", "wrong value type at instances[0]" },
        { "{\"instances\":[null]}", "wrong value type at instances[0]" },
        { "{\"instances\":[{\"ps\":\"1\"}]}", "wrong value type at instances[0].ps" },
        { "{\"instances\":[{},{\"ps\":1.5}]}", "wrong value type at instances[1].ps" },
        { "{\"instances\":[{\"ps\":3000000000}]}", "wrong value type at instances[0].ps" },
        { "{\"instances\":[{\"ps\":99999999999999999999999}]}", "wrong value type at instances[0].ps" },
        { "{\"instances\":[{\"templateId\":7}]}", "wrong value type at instances[0].templateId" },
        { "{\"instances\":[{\"instanceConfig\":[0.5]}]}", "wrong value type at instances[0].instanceConfig" },
        { "{\"instances\":[{\"instanceConfig\":{\"speed\":\"0.5\"}}]}", "wrong value type at instances[0].instanceConfig.speed" },
        { "{\"instances\":[{\"instanceConfig\":{\"speed\":null}}]}", "wrong value type at instances[0].instanceConfig.speed" },
        { "{\"scenery\":7}", "wrong value type at scenery" },
        { "{\"rideName\":{\"text\":\"Loop\"}}", "wrong value type at rideName" },
        { "{\"props\":[{\"price\":\"120\"}]}", "wrong value type at props[0].price" },
        { "{\"props\":[{\"packId\":[]}]}", "wrong value type at props[0].packId" },
        { "{\"deep\":" + new string('[', 200) + new string(']', 200) + "}", "not readable" },
        { "{\"rideName\":\"" + new string('a', RideDocumentReader.MaxBytes) + "\"}", "over" },
        // Fewer chars than the limit, more bytes.
        { "{\"rideName\":\"" + new string('é', RideDocumentReader.MaxBytes / 2 + 10) + "\"}", "over" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedDocumentIsRefusedWithItsReasonAndKeptAsideWordForWord(string text, string reason)
    {
        using var host = new HeadlessHost();
        Assert.False(RideDocumentReader.TryRead(text, out var document, out string why));
        Assert.StartsWith(reason, why);
        // The out document is usable even after a refusal: it is empty, with nothing left over
        // from the part read before the damage.
        Assert.Empty(document.instances);
        Assert.Empty(document.props);

        string path = RideDocumentReader.WriteAside("ride-42", text, why)!;
        Assert.Equal(Path.Combine(host.DataDir, "damaged-rides"), Path.GetDirectoryName(path));
        Assert.Matches(@"^ride-42-\d{8}T\d{6}Z\.json$", Path.GetFileName(path));
        Assert.Equal(text, File.ReadAllText(path));
        // Keeping the copy logs exactly one error, and that error names the file so that it can be
        // found.
        var error = Assert.Single(host.Errors);
        Assert.Contains("damaged-rides/" + Path.GetFileName(path), error);
    }

    /// <summary>
    /// Values above 1 are cut to 1, while negative ones become the default of -1. 1e39 is beyond
    /// the float range, so it is treated like Infinity and gets -1, not 1.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("0", 0f)]
    [InlineData("1", 1f)]
    [InlineData("1.7", 1f)]
    [InlineData("1e39", -1f)]
    [InlineData("NaN", -1f)]
    [InlineData("Infinity", -1f)]
    [InlineData("-Infinity", -1f)]
    [InlineData("-0.3", -1f)]
    [InlineData("-1", -1f)]
    public void PropertyValuesAreKeptInTheSliderRangeAndAnUnusableOneTakesTheDefault(string value, float read)
    {
        using var host = new HeadlessHost();
        Assert.True(RideDocumentReader.TryRead(Piece(value), out var document, out _));
        Assert.Equal(read, document.instances[0].instanceConfig["speed"]);
        // Correcting a value is silent: no warning or error may be logged for it.
        Assert.DoesNotContain(host.Log, l => l.Type != LogType.Log);
    }

    [Fact]
    public void PiecesAndPropsBeyondAThousandAreDroppedWithOneWarning()
    {
        using var host = new HeadlessHost();
        // Numbered ids show which entries survive. Counting from zero, p999 is the thousandth, so
        // the first thousand are kept and the rest dropped.
        string pieces = string.Join(",", Enumerable.Range(0, 1500).Select(i => "{\"templateId\":\"p" + i + "\"}"));
        string props = string.Join(",", Enumerable.Range(0, 1001).Select(i => "{\"propId\":\"q" + i + "\"}"));
        Assert.True(RideDocumentReader.TryRead("{\"instances\":[" + pieces + "],\"props\":[" + props + "]}", out var document, out _));
        Assert.Equal(1000, document.instances.Count);
        Assert.Equal("p999", document.instances[^1].templateId);
        Assert.Equal(1000, document.props.Count);
        Assert.Equal("q999", document.props[^1].propId);
        // Both lists are too long, yet one message must report the two original counts together.
        var warning = Assert.Single(host.Log, l => l.Type == LogType.Warning);
        Assert.Contains("1500 pieces and 1001 props", warning.Message);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(101, 100)]
    [InlineData(5000, 100)]
    public void ALongRideNameIsCutToAHundredCharacters(int length, int kept)
    {
        using var host = new HeadlessHost();
        Assert.True(RideDocumentReader.TryRead("{\"rideName\":\"" + new string('x', length) + "\"}", out var document, out _));
        Assert.Equal(new string('x', kept), document.rideName);
    }

    [Fact]
    public void TheCutNeverSplitsACharacterMadeOfTwoHalves()
    {
        using var host = new HeadlessHost();
        // An emoji takes two chars, so the hundredth char would be the first half of one. The cut
        // has to fall back to 99 instead of leaving half a character.
        string name = new string('x', 99) + "😀😀";
        Assert.True(RideDocumentReader.TryRead("{\"rideName\":\"" + name + "\"}", out var document, out _));
        Assert.Equal(new string('x', 99), document.rideName);
    }

    [Fact]
    public void ASaneDocumentReadsAsItsOwnExport()
    {
        using var host = new HeadlessHost();
        const string text = "{\"instances\":[{\"templateId\":\"straight\",\"ps\":0,\"instanceConfig\":{\"custom_length\":-1.0,\"speed\":0.25}}]," +
            "\"scenery\":\"forest\",\"rideName\":\"\"," +
            "\"props\":[{\"propId\":\"oak\",\"title\":\"Oak\",\"icon\":\"oak.png\",\"price\":120,\"ps\":0,\"packId\":\"nature\"}]}";
        Assert.True(RideDocumentReader.TryRead(text, out var document, out string reason));
        Assert.Equal("", reason);
        // Equality with the input shows that reading a sound document changes nothing, down to key
        // order and number format.
        Assert.Equal(text, document.JsonExport());
        Assert.DoesNotContain(host.Log, l => l.Type != LogType.Log);
    }

    [Fact]
    public void NullsAndUnknownKeysReadAsAnEmptyRide()
    {
        using var host = new HeadlessHost();
        // The unknown owner key holds a nested object, so skipping it means passing over a whole
        // subtree and not just a plain value.
        Assert.True(RideDocumentReader.TryRead("{\"instances\":null,\"scenery\":null,\"rideName\":null,\"props\":null,\"owner\":{\"x\":[1]}," +
            "\"extra\":\"x\"}", out var document, out _));
        Assert.Equal("{\"instances\":[],\"scenery\":\"\",\"rideName\":\"\",\"props\":[]}", document.JsonExport());
    }

    /// <summary>
    /// Dots and slashes of either kind each become an underscore, so "../../" turns into six of
    /// them. An empty or null id falls back to "ride", and hyphens and underscores stay.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", "______etc_passwd")]
    [InlineData("/root/x", "_root_x")]
    [InlineData("..\\..\\up", "______up")]
    [InlineData("", "ride")]
    [InlineData(null, "ride")]
    [InlineData("temp_0f3a-9c", "temp_0f3a-9c")]
    public void TheRideIdNeverTakesTheKeptCopyOutOfItsFolder(string? rideId, string name)
    {
        using var host = new HeadlessHost();
        string path = RideDocumentReader.WriteAside(rideId, "{", "not readable")!;
        Assert.Equal(Path.Combine(host.DataDir, "damaged-rides"), Path.GetDirectoryName(path));
        Assert.StartsWith(name + "-", Path.GetFileName(path));
    }

    [Fact]
    public void KeptCopiesStayFewWhenADamagedRideIsOpenedAgainAndAgain()
    {
        using var host = new HeadlessHost();
        // These writes can fall within one second, the finest time the file name shows. The full
        // number of files must still be there, so copies of the same ride may not simply overwrite
        // each other.
        var paths = Enumerable.Range(0, RideDocumentReader.KeptDocuments + 5).Select(_ => RideDocumentReader.WriteAside("r1", "{", "not readable")).ToList();
        Assert.Equal(RideDocumentReader.KeptDocuments, Directory.GetFiles(Path.Combine(host.DataDir, "damaged-rides")).Length);
        // The copy written last has to survive the trimming, since it belongs to the most recent
        // failure.
        Assert.True(File.Exists(paths[^1]));
    }
}
