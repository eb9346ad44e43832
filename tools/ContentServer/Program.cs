using Tamblewick.ContentServer;

// The development content server: serves a content folder as the app's part feed, localised data, app version
// and pictures. See tools/ContentServer/README.md for the folder layout.
//   dotnet run --project tools/ContentServer -- --content tools/ContentServer/SampleContent --port 5080
var options = ServerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}

await using var server = await ContentServerHost.StartAsync(options);
Console.WriteLine($"Serving {options.ContentFolder} at {server.BaseUrl} (Ctrl+C stops)");
await server.WaitForShutdownAsync();
return 0;
