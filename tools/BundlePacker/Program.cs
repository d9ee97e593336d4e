// Bundle packer: builds bundle archives of our format from source folders.
// Usage: BundlePacker <source-folder> <output.bundle> [--name NAME] [--kinds FILE]
//        BundlePacker --all <sources-folder> <output-folder> [--kinds FILE]
//   --all packs every sub-folder into a file named after it; --kinds lists the game's component kinds.
using Coaster.Engine;

if (args.Length < 2 || args.Contains("--help"))
{
    Console.Error.WriteLine("Usage: BundlePacker <source-folder> <output.bundle> [--name NAME] [--kinds FILE]");
    Console.Error.WriteLine("       BundlePacker --all <sources-folder> <output-folder> [--kinds FILE]");
    return 2;
}
string? Option(string flag)
{
    int at = Array.IndexOf(args, flag);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
try
{
    var kinds = Option("--kinds") is { } kindFile ? BundlePacking.ReadKindList(kindFile) : Array.Empty<string>();
    if (args[0] == "--all")
    {
        if (args.Length < 3) { Console.Error.WriteLine("--all needs a sources folder and an output folder"); return 2; }
        Directory.CreateDirectory(args[2]);
        foreach (var folder in Directory.GetDirectories(args[1]).Order(StringComparer.Ordinal))
            Write(BundlePacking.Pack(folder, null, kinds), Path.Combine(args[2], Path.GetFileName(folder)));
        return 0;
    }
    Write(BundlePacking.Pack(args[0], Option("--name"), kinds), args[1]);
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or Newtonsoft.Json.JsonException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Bundle not built: " + e.Message);
    return 1;
}

static void Write(byte[] bytes, string path)
{
    var output = Path.GetFullPath(path);
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    File.WriteAllBytes(output, bytes);
    Console.WriteLine($"{output}: {bytes.Length} bytes, crc {Crc32.Compute(bytes)}");
}
