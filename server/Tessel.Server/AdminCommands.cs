using Tessel.Server.Accounts;
using Tessel.Server.Storage;

namespace Tessel.Server;

/// <summary>The trainer's commands run against the store instead of starting the service.</summary>
public static class AdminCommands
{
    public const string Usage = "Usage: Tessel.Server [serve | verify <email> | approve <email> | pending] [--urls URL] [--data-dir DIR] " +
        "[--base-path /api/] [--connection-string CS] [--public-url URL] [--require-approval] [--manual FILE] [--localization FILE]";

    public const int ExitDone = 0, ExitNotFound = 1, ExitUsage = 2;

    /// <summary>Runs one command and returns the process exit code.</summary>
    public static async Task<int> RunAsync(IStore store, IReadOnlyList<string> command, TextWriter output, TextWriter errors)
    {
        await store.MigrateAsync();
        switch (command.Count > 0 ? command[0] : "")
        {
            case "verify" or "approve" when command.Count == 2:
            {
                var user = await store.FindUserByEmailAsync(AccountRules.NormaliseEmail(command[1]));
                if (user is null)
                {
                    await errors.WriteLineAsync("No account has that address.");
                    return ExitNotFound;
                }
                if (command[0] == "verify") await store.SetVerifiedAsync(user.Id);
                else await store.SetApprovedAsync(user.Id);
                await output.WriteLineAsync(command[0] == "verify" ? "Verified." : "Approved.");
                return ExitDone;
            }
            case "pending" when command.Count == 1:
                foreach (var user in await store.ListUsersAwaitingApprovalAsync())
                    await output.WriteLineAsync($"{user.Email}\t{user.Country}\t{(user.Verified ? "verified" : "not verified")}");
                return ExitDone;
            default:
                await errors.WriteLineAsync(Usage);
                return ExitUsage;
        }
    }
}
