using System.Text.Json.Nodes;
using Tessel.Server.Accounts;
using Tessel.Server.Api;
using Tessel.Server.Storage;

namespace Tessel.Server.Trainer;

/// <summary>
/// Joining a class by its code, for the /join page and for the game's "join_class" and "get_classes" calls alike: both count
/// against the same limit on tries, so a code cannot be guessed faster from one than from the other.
/// </summary>
public sealed class ClassJoining
{
    /// <summary>Join tries per account and per address in the sign-in window: plenty for typing errors, too few to guess codes.</summary>
    public const int Tries = 20;
    /// <summary>Tries per address: a classroom shares one address behind its router.</summary>
    public const int TriesPerAddress = Tries * 10;

    public enum Outcome { Joined, AlreadyMember, UnknownCode, TooManyTries }

    readonly IStore store;
    readonly TrainingApi api;
    readonly LoginThrottle throttle;

    public ClassJoining(IStore store, TrainingApi api, LoginThrottle throttle)
    {
        this.store = store;
        this.api = api;
        this.throttle = throttle;
    }

    /// <summary>Puts the account into the class whose code was typed; the class is given unless the code names none.</summary>
    public async Task<(Outcome Outcome, ClassRecord? Class)> JoinAsync(long userId, string? typed, string address)
    {
        if (!throttle.TryUse("join:" + userId, Tries) || !throttle.TryUse("join-ip:" + address, TriesPerAddress)) return (Outcome.TooManyTries, null);
        if (JoinCode.Normalise(typed) is not { } code || await store.FindClassByCodeAsync(code) is not { } found) return (Outcome.UnknownCode, null);
        return (await store.AddToClassAsync(found.Id, userId) ? Outcome.Joined : Outcome.AlreadyMember, found);
    }

    /// <summary>"join_class": the field "code"; answers the class's name and every class the learner is in.</summary>
    public async Task<JsonNode> JoinClassAsync(ApiFields fields, string address)
    {
        var userId = await api.AuthenticateAsync(fields);
        var (outcome, found) = await JoinAsync(userId, fields["code"], address);
        switch (outcome)
        {
            case Outcome.TooManyTries: throw new ApiError(ErrorCode.TooManyJoinAttempts);
            case Outcome.UnknownCode: throw new ApiError(ErrorCode.ClassCodeUnknown);
            case Outcome.AlreadyMember: throw new ApiError(ErrorCode.ClassAlreadyJoined);
        }
        return new JsonObject { ["class"] = found!.Name, ["classes"] = await ClassesOfAsync(userId) };
    }

    /// <summary>"get_classes": the names of the classes the learner is in.</summary>
    public async Task<JsonNode> GetClassesAsync(ApiFields fields)
    {
        var userId = await api.AuthenticateAsync(fields);
        return new JsonObject { ["classes"] = await ClassesOfAsync(userId) };
    }

    // Names only: which trainer runs a class, and its code, are the trainer's to tell.
    async Task<JsonArray> ClassesOfAsync(long userId)
    {
        var names = new JsonArray();
        foreach (var joined in await store.ListClassesOfLearnerAsync(userId)) names.Add(joined.Name);
        return names;
    }
}
