// Example rides: lays each shipped example ride through the builder and writes its ride document.
// Usage: ExampleRides [content-folder]   (default: the content folder found from the working directory)
using Coaster.Engine;
using Coaster.Tools.ExampleRides;

string content = args.Length > 0 ? args[0] : FindContent();
string folder = Path.Combine(content, ExampleRide.Folder);
Directory.CreateDirectory(folder);
foreach (var ride in ExampleRide.All)
{
    using var host = new HeadlessHost(contentRoot: content, services: s => s.Add(new NetworkState { Offline = true }));
    var bm = ExampleRide.OpenBuilder(host);
    File.WriteAllText(Path.Combine(folder, ride.FileName), ride.Lay(bm));
    Console.WriteLine($"{ride.FileName}: {ride.Pieces.Count} pieces in {ride.Scenery}");
}
return 0;

static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Coaster.slnx"))) return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("no Coaster.slnx above the working directory: name the content folder");
}
