namespace Coaster.Server;

// A named entry class, so projects that load the server as a library do not get a second global Program type.
internal static class ServerEntry
{
    private static Task<int> Main(string[] args) => BackendServer.RunCommandLine(args);
}
