/*
 * Requests file addresses against a temporary content folder and checks which ones may be read.
 * The constructor builds that folder beside an outside folder, with links leading both inward and
 * outward, and `Dispose` removes the whole tree. Each test starts a host rooted at the content
 * folder, sends a request and runs the host until it is done before looking at the result.
 */
using Coaster.Engine;

namespace Coaster.Tests.Engine;

/// <summary>File addresses read the game's own content folder and nothing else.</summary>
public class FileAddressTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("file-address").FullName;
    private readonly string _content;
    private readonly string _outside;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every row gets its own tree and none sees
    /// another's files.
    /// </summary>
    public FileAddressTests()
    {
        _content = Path.Combine(_root, "content");
        _outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(Path.Combine(_content, "Server", "bundles"));
        Directory.CreateDirectory(_outside);
        // 300,000 bytes stay under the limit of 1 << 20 (1,048,576) that the read test passes.
        File.WriteAllBytes(Path.Combine(_content, "Server", "data.bin"), Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray());
        File.WriteAllText(Path.Combine(_outside, "secret.txt"), "secret");
        // Two links lead out of the content folder, one to a file and one to a directory, while
        // the third stays inside. A link is therefore judged by where it ends, not refused for
        // being a link.
        File.CreateSymbolicLink(Path.Combine(_content, "leak.txt"), Path.Combine(_outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_content, "door"), _outside);
        Directory.CreateSymbolicLink(Path.Combine(_content, "inner"), Path.Combine(_content, "Server"));
        File.WriteAllBytes(Path.Combine(_content, "Server", "bundles", "sample"), BundlePacking.Pack(Path.Combine(AppContext.BaseDirectory, "content", "Samples", "sample-bundle")));
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// `Uri` folds ".." segments away while parsing, so this helper suits only paths without them.
    /// </summary>
    private string Url(string relative) => new Uri(Path.Combine(_content, relative)).AbsoluteUri;

    [Theory]
    [InlineData("Server/data.bin", true)]
    [InlineData("inner/data.bin", true)]
    [InlineData("Server/../Server/data.bin", true)]
    [InlineData("Server/missing.bin", false)]
    [InlineData("leak.txt", false)]
    [InlineData("door/secret.txt", false)]
    [InlineData("../outside/secret.txt", false)]
    public void AFileAddressIsReadOnlyInsideTheContentFolder(string relative, bool read)
    {
        using var host = new HeadlessHost(contentRoot: _content);
        // A hand-written address keeps its ".." for the request to judge.
        var url = relative.Contains("..") ? "file://" + _content + "/" + relative : Url(relative);
        using var request = WebRequest.Get(url, 1 << 20);
        request.SendWebRequest();
        Assert.True(host.RunUntilReal(() => request.isDone));
        if (read)
        {
            Assert.Equal(WebRequestResult.Success, request.result);
            Assert.Equal(300_000, request.data.Length);
            Assert.Equal(1f, request.downloadProgress);
        }
        else
        {
            // A missing file and a forbidden one end in the same result with no data, so the
            // outside text cannot leak through a failed request.
            Assert.Equal(WebRequestResult.ConnectionError, request.result);
            Assert.True(request.isNetworkError);
            Assert.Empty(request.data);
        }
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("/tmp")]
    public void AnAbsoluteFileAddressElsewhereIsRefused(string path)
    {
        using var host = new HeadlessHost(contentRoot: _content);
        using var request = WebRequest.Get(new Uri(path).AbsoluteUri);
        request.SendWebRequest();
        Assert.True(host.RunUntilReal(() => request.isDone));
        Assert.True(request.isNetworkError);
        // The message tells a refusal apart from a file that merely could not be read; the rows
        // try a file and a directory.
        Assert.Contains("outside the game's content folder", request.error);
    }

    [Fact]
    public void ABundleLoadsFromTheContentFolderOfflineWithProgressAndAMissingOneIsANetworkError()
    {
        // Offline is set to show that a bundle in the content folder loads without the network.
        using var host = new HeadlessHost(contentRoot: _content, services: s => s.Add(new NetworkState { Offline = true }));
        using var request = BundleWebRequest.Get(Url("Server/bundles/sample"));
        request.SendWebRequest();
        Assert.True(host.RunUntilReal(() => request.isDone));
        Assert.Equal(1f, request.downloadProgress);
        Assert.NotNull(request.assetBundle);
        Assert.Contains("crate", request.assetBundle!.GetAllAssetNames());

        using var missing = BundleWebRequest.Get(Url("Server/bundles/none"));
        missing.SendWebRequest();
        Assert.True(host.RunUntilReal(() => missing.isDone));
        Assert.True(missing.isNetworkError);
        Assert.Null(missing.assetBundle);
        // A bundle file that is not there counts as a failed download, not as a damaged bundle.
        Assert.Equal(BundleFailure.DownloadFailed, missing.failure);
    }
}
