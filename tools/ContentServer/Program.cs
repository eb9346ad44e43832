using Tamblewick.ContentServer;
using Tamblewick.ContentServer.Business;

// The development content server: serves a content folder as the app's part feed, localised data, app version
// and pictures, and the staff login, codes and uploads of business mode. See tools/ContentServer/README.md for the folder layout.
//   dotnet run --project tools/ContentServer -- --content tools/ContentServer/SampleContent --port 5080
//   dotnet run --project tools/ContentServer -- add-staff staff@example.org --event "Summer fair"
if (args.Length > 0 && args[0] == AddStaffCommand.Name)
    return AddStaffCommand.Run(args[1..], Console.In, Console.Out, Console.Error, !Console.IsInputRedirected);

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
