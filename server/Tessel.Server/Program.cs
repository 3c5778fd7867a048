/*
 * Turns the arguments and environment into options and a leftover command, then takes one of two
 * paths. With no command, or just "serve", it runs the web service until shutdown. Other commands
 * run once against the opened store, and their result is the exit code. Arguments that cannot be
 * parsed end the program with the usage text before either path starts.
 */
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
    return AdminCommands.ExitUsage;
}

if (command.Count == 0 || command is ["serve"])
{
    var app = await TesselServer.BuildAsync(options);
    await app.StartAsync();
    Console.WriteLine($"Tessel training service on {TesselServer.ListeningAddress(app)} (API under {options.BasePath}, data in {Path.GetFullPath(options.DataDir)})");
    if (options.ParentProcessId > 0) _ = StopWithParentAsync(app, options.ParentProcessId);
    await app.WaitForShutdownAsync();
    return AdminCommands.ExitDone;
}

using var store = SqlStore.Open(options);
return await AdminCommands.RunAsync(store, command, Console.Out, Console.Error);

// A game that dies without stopping its local service would otherwise leave it holding the port.
static async Task StopWithParentAsync(Microsoft.AspNetCore.Builder.WebApplication app, int parent)
{
    while (true)
    {
        await Task.Delay(TesselServer.ParentPollInterval);
        try
        {
            // GetProcessById throws ArgumentException for a process that is no longer running, so
            // the empty catch falls through to StopAsync.
            using var process = System.Diagnostics.Process.GetProcessById(parent);
            if (!process.HasExited) continue;
        }
        catch (ArgumentException) { }
        await app.StopAsync();
        return;
    }
}
