using System.Security.Cryptography;
using Tessel.Server.Storage;

namespace Tessel.Server.Trainer;

/// <summary>The code a learner types to join a class: eight letters and digits that cannot be mistaken for one another, shown as two groups of four.</summary>
public static class JoinCode
{
    const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int Length = 8;

    public static string Create()
    {
        Span<char> code = stackalloc char[Length];
        for (int i = 0; i < Length; i++) code[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(code);
    }

    /// <summary>"ABCD-EFGH".</summary>
    public static string Display(string code) => code.Length == Length ? code[..4] + "-" + code[4..] : code;

    /// <summary>The code as stored, from what a learner typed (any case, spaces and dashes); null when it cannot be one.</summary>
    public static string? Normalise(string? typed)
    {
        if (typed is null || typed.Length > 32) return null;
        var code = new string(typed.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        return code.Length == Length && code.All(Alphabet.Contains) ? code : null;
    }

    /// <summary>Creates a class with a fresh code; null when the name is taken.</summary>
    public static async Task<ClassRecord?> CreateClassAsync(IStore store, string name, long trainerId)
    {
        // A second try only matters when a fresh code collides, one chance in about 10^12 per class.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var code = Create();
            if (await store.CreateClassAsync(name, trainerId, code) is { } id) return new ClassRecord(id, name, trainerId, code);
            if (await store.FindClassAsync(name) is not null) return null;
        }
        throw new InvalidOperationException("no free join code");
    }

    /// <summary>The class with a code: a class made before codes existed gets one now.</summary>
    public static async Task<ClassRecord> EnsureAsync(IStore store, ClassRecord found)
    {
        while (found.JoinCode.Length == 0)
        {
            await store.SetJoinCodeAsync(found.Id, Create());
            found = await store.FindClassByIdAsync(found.Id) ?? throw new InvalidOperationException("the class is gone");
        }
        return found;
    }
}
