using System.Collections.Concurrent;

namespace Tessel.App.Prefabs;

/// <summary>
/// Makes the meshes and painted textures of plant part templates ahead of need, on a worker thread, so a scene that
/// builds those parts finds its art made (or being made) instead of making it all on the main thread. Only meshes
/// and textures are made here, which touch nothing shared; materials, shaders and game objects stay with the main
/// thread. Each crop says what a template of its needs; every piece of art is made once, whoever asks first.
/// </summary>
public static class ArtPreparation
{
    static readonly ConcurrentDictionary<string, Action[]> preparers = new(StringComparer.Ordinal);

    /// <summary>What to make for a template before it is built, in pieces that may be made side by side.</summary>
    public static void Add(string template, params Action[] pieces) => preparers[template] = pieces;

    /// <summary>Whether something is known to make for the template.</summary>
    public static bool Knows(string template) => preparers.ContainsKey(template);

    /// <summary>Starts making the art of the templates named on worker threads, the pieces side by side; unknown names are passed over.</summary>
    public static Task Start(IEnumerable<string> templates)
    {
        var work = templates.Where(preparers.ContainsKey).Distinct().SelectMany(t => preparers[t]).Distinct().ToList();
        if (work.Count == 0) return Task.CompletedTask;
        return Task.Run(() => Parallel.ForEach(work, prepare =>
        {
            // A failure is met again, and reported, when the main thread builds the template.
            try { prepare(); } catch (Exception) { }
        }));
    }
}
