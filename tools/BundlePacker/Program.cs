// Bundle packer: builds one bundle archive of our format from a folder.
// Usage: BundlePacker <source-folder> <output.bundle> [--name NAME]
using Coaster.Engine;

if (args.Length < 2 || args.Contains("--help"))
{
    Console.Error.WriteLine("Usage: BundlePacker <source-folder> <output.bundle> [--name NAME]");
    return 2;
}
string? name = null;
int at = Array.IndexOf(args, "--name");
if (at >= 0 && at + 1 < args.Length) name = args[at + 1];
try
{
    var bytes = BundlePacking.Pack(args[0], name);
    var output = Path.GetFullPath(args[1]);
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    File.WriteAllBytes(output, bytes);
    Console.WriteLine($"{output}: {bytes.Length} bytes, crc {Crc32.Compute(bytes)}");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or Newtonsoft.Json.JsonException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Bundle not built: " + e.Message);
    return 1;
}
