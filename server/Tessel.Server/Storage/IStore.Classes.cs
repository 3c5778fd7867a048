using Tessel.Server.Plays;

namespace Tessel.Server.Storage;

public partial interface IStore
{
    Task<ClassRecord?> FindClassByIdAsync(long id);
    /// <summary>The class a learner joins with that code (as <see cref="Trainer.JoinCode.Normalise"/> gives it).</summary>
    Task<ClassRecord?> FindClassByCodeAsync(string joinCode);
    /// <summary>The trainer's classes by name.</summary>
    Task<IReadOnlyList<ClassRecord>> ListClassesOfTrainerAsync(long trainerId);
    /// <summary>The classes a learner is in, by name.</summary>
    Task<IReadOnlyList<ClassRecord>> ListClassesOfLearnerAsync(long userId);
    /// <summary>Gives a class without a code this one; false when it has one already or the code is taken.</summary>
    Task<bool> SetJoinCodeAsync(long classId, string joinCode);
    /// <summary>The accounts in the class, by user id.</summary>
    Task<IReadOnlyList<UserRecord>> ListClassLearnersAsync(long classId);
    /// <summary>Every stored play of the users, each user's in the order they were played.</summary>
    Task<IReadOnlyList<PlayRecord>> GetPlaysAsync(IReadOnlyList<long> userIds);
}
