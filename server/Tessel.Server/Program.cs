using Tessel.Server;
using Tessel.Server.Storage;

var environment = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
    .ToDictionary(e => (string)e.Key, e => (string?)e.Value);
ServerOptions options;
List<string> command;
try
{
    options = ServerOptions.Parse(args, environment, out command);
}
catch (ArgumentException error)
{
    Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine(AdminCommands.Usage);
    return 2;
}

if (command.Count == 0 || command is ["serve"])
{
    var app = await TesselServer.BuildAsync(options);
    await app.StartAsync();
    Console.WriteLine($"Tessel training service on {TesselServer.ListeningAddress(app)} (API under {options.BasePath}, data in {Path.GetFullPath(options.DataDir)})");
    await app.WaitForShutdownAsync();
    return 0;
}

using var store = SqlStore.Open(options);
return await AdminCommands.RunAsync(store, command, Console.Out, Console.Error);
