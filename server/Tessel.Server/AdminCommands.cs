/*
 * Runs one administrative command against the store and turns its outcome into an exit code.
 * RunAsync picks a case by the command's name and exact argument count, and whatever fits no case
 * ends at the usage text. Results go to one writer and refusals to the other, so exported data is
 * not mixed with messages. Nothing is kept between calls, and an exception from the store is not
 * caught here but reaches the caller.
 */
using Tessel.Server.Accounts;
using Tessel.Server.Storage;

namespace Tessel.Server;

/// <summary>The trainer's commands run against the store instead of starting the service.</summary>
public static class AdminCommands
{
    public const string Usage = "Usage: Tessel.Server [serve | verify <email> | approve <email> | pending | delete-plays <email> | delete-account <email> " +
        "| make-trainer <email> | create-class <class> <trainer-email> | add-to-class <class> <email> " +
        "| export-statements learner <email> [json|csv] | export-statements class <class> [json|csv]] " +
        "[--urls URL] [--data-dir DIR] " +
        "[--base-path /api/] [--connection-string CS] [--public-url URL] [--require-approval] [--manual FILE] [--localization FILE] [--content DIR]";

    /// <summary>
    /// ExitUsage also covers requests that are well formed but refused: a class owner who is no
    /// trainer, or a class name already taken.
    /// </summary>
    public const int ExitDone = 0, ExitNotFound = 1, ExitUsage = 2;

    /// <summary>Runs one command and returns the process exit code.</summary>
    public static async Task<int> RunAsync(IStore store, IReadOnlyList<string> command, TextWriter output, TextWriter errors)
    {
        // Comes before the command is examined, so even a mistyped command migrates the store.
        await store.MigrateAsync();
        // An empty command becomes "", which matches no case and so prints the usage text instead
        // of failing on the index.
        switch (command.Count > 0 ? command[0] : "")
        {
            // The count guard covers all four names, so "verify" without an address falls through
            // to the usage text.
            case "verify" or "approve" or "delete-plays" or "delete-account" when command.Count == 2:
            {
                var user = await store.FindUserByEmailAsync(AccountRules.NormaliseEmail(command[1]));
                if (user is null)
                {
                    await errors.WriteLineAsync("No account has that address.");
                    return ExitNotFound;
                }
                switch (command[0])
                {
                    case "verify": await store.SetVerifiedAsync(user.Id); break;
                    case "approve": await store.SetApprovedAsync(user.Id); break;
                    case "delete-plays": await store.DeletePlaysAsync(user.Id); break;
                    // Reached only by "delete-account", because the outer case admits just four
                    // names. A name added there without its own case here would delete the
                    // account.
                    default: await store.DeleteUserAsync(user.Id); break;
                }
                await output.WriteLineAsync(command[0] switch
                {
                    "verify" => "Verified.",
                    "approve" => "Approved.",
                    "delete-plays" => "The account's results are deleted.",
                    _ => "The account and its results are deleted.",
                });
                return ExitDone;
            }
            case "make-trainer" when command.Count == 2:
            {
                // FindAsync has already written the message, so only the exit code is left to
                // give.
                if (await FindAsync(store, command[1], errors) is not { } user) return ExitNotFound;
                await store.SetTrainerAsync(user.Id);
                await output.WriteLineAsync("The account is a trainer's.");
                return ExitDone;
            }
            case "create-class" when command.Count == 3:
            {
                if (await FindAsync(store, command[2], errors) is not { } trainer) return ExitNotFound;
                if (!await store.IsTrainerAsync(trainer.Id))
                {
                    await errors.WriteLineAsync("That account is not a trainer's: make-trainer first.");
                    return ExitUsage;
                }
                // A null result is reported as a taken name. The name is trimmed here as in the
                // class lookups below, so " A1 " is created and found as "A1".
                if (await Trainer.JoinCode.CreateClassAsync(store, command[1].Trim(), trainer.Id) is not { } created)
                {
                    await errors.WriteLineAsync("A class has that name already.");
                    return ExitUsage;
                }
                await output.WriteLineAsync("Class created. Learners join it with the code " + Trainer.JoinCode.Display(created.JoinCode) + ".");
                return ExitDone;
            }
            case "add-to-class" when command.Count == 3:
            {
                // The class is looked up before the learner, so when both are unknown only the
                // class is reported.
                if (await store.FindClassAsync(command[1].Trim()) is not { } found)
                {
                    await errors.WriteLineAsync("No class has that name.");
                    return ExitNotFound;
                }
                if (await FindAsync(store, command[2], errors) is not { } learner) return ExitNotFound;
                await store.AddToClassAsync(found.Id, learner.Id);
                await output.WriteLineAsync("Added to the class.");
                return ExitDone;
            }
            // The count is tested first, so command[3] is read only when there are four parts.
            // With "xml" as the fourth part the case does not match and the usage text follows.
            case "export-statements" when command.Count is 3 or 4 && command[1] is "learner" or "class"
                                          && (command.Count == 3 || command[3] is Records.StatementExport.Json or Records.StatementExport.Csv):
            {
                // Both branches fill this list, one id for a learner or the members' ids for a
                // class, so a single export call serves both.
                IReadOnlyList<long> learners;
                if (command[1] == "class")
                {
                    if (await store.FindClassAsync(command[2].Trim()) is not { } found)
                    {
                        await errors.WriteLineAsync("No class has that name.");
                        return ExitNotFound;
                    }
                    learners = await store.ListClassMembersAsync(found.Id);
                }
                else
                {
                    if (await FindAsync(store, command[2], errors) is not { } learner) return ExitNotFound;
                    learners = [learner.Id];
                }
                var format = command.Count == 4 ? command[3] : Records.StatementExport.Json;
                // Written without an added line end, so the output holds exactly what the export
                // produced.
                await output.WriteAsync(Records.StatementExport.Write(await store.GetStatementsAsync(learners), format));
                return ExitDone;
            }
            case "pending" when command.Count == 1:
                // Prints one tab-separated line per account; when nobody waits it prints nothing
                // and still returns ExitDone.
                foreach (var user in await store.ListUsersAwaitingApprovalAsync())
                    await output.WriteLineAsync($"{user.Email}\t{user.Country}\t{(user.Verified ? "verified" : "not verified")}");
                return ExitDone;
            default:
                await errors.WriteLineAsync(Usage);
                return ExitUsage;
        }
    }

    /// <summary>
    /// Normalises the address as registration and sign-in do, so differently typed forms reach the
    /// same account. On null the error is already written, and callers return ExitNotFound without
    /// a message of their own.
    /// </summary>
    static async Task<UserRecord?> FindAsync(IStore store, string email, TextWriter errors)
    {
        var user = await store.FindUserByEmailAsync(AccountRules.NormaliseEmail(email));
        if (user is null) await errors.WriteLineAsync("No account has that address.");
        return user;
    }
}
