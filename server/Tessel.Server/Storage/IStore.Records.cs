namespace Tessel.Server.Storage;

/// <summary>A trainer's class; <paramref name="JoinCode"/> is empty for a class made before classes had codes.</summary>
public sealed record ClassRecord(long Id, string Name, long TrainerId, string JoinCode = "");

/// <summary>One analytics event or learning record as the game sent it: its id, kind and JSON text.</summary>
public sealed record ActivityRecord(string Id, string Kind, string Name, string Body);

public sealed record StoredStatement(long Row, string StatementId, long UserId, string Body);

/// <summary>Where a stored statement stands with the learning record store it is forwarded to.</summary>
public enum ForwardState { Waiting = 0, Forwarded = 1, Refused = 2 }

public partial interface IStore
{
    /// <summary>Lets the account export the records of its classes; false when there is no such account.</summary>
    Task<bool> SetTrainerAsync(long userId);
    Task<bool> IsTrainerAsync(long userId);
    /// <summary>The new class's id, or null when the name (or, very rarely, the code) is taken.</summary>
    Task<long?> CreateClassAsync(string name, long trainerId, string joinCode);
    Task<ClassRecord?> FindClassAsync(string name);
    /// <summary>Adds a learner to a class; adding one twice leaves one membership. False when the learner was in it already.</summary>
    Task<bool> AddToClassAsync(long classId, long userId);
    Task<IReadOnlyList<long>> ListClassMembersAsync(long classId);
    /// <summary>Whether the learner is in one of the trainer's classes.</summary>
    Task<bool> IsLearnerOfTrainerAsync(long trainerId, long learnerId);

    /// <summary>Stores the records not stored before (by id) and returns the ids of all that are now stored, new or not.</summary>
    Task<IReadOnlyList<string>> SaveActivityAsync(long userId, IReadOnlyList<ActivityRecord> records, DateTimeOffset now);
    /// <summary>The learners' statements in the order they were stored.</summary>
    Task<IReadOnlyList<StoredStatement>> GetStatementsAsync(IReadOnlyList<long> userIds);
    Task<int> CountEventsAsync(long userId);
    /// <summary>The oldest statements still waiting to be forwarded.</summary>
    Task<IReadOnlyList<StoredStatement>> GetStatementsToForwardAsync(int limit);
    Task SetForwardStateAsync(IReadOnlyList<long> rows, ForwardState state, string note);
}
