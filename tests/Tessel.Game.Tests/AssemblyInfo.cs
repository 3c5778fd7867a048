using System.Runtime.CompilerServices;
using Engine.Platform;
using Tessel.TestSupport;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tessel.Game.Tests;

static class AssemblyStart
{
    [ModuleInitializer]
    internal static void SetIdentity()
    {
        Application.Identity = TestIdentity.GameTests;
        // A folder of this run's own: preferences a test left in a shared one (reduced motion, say) would change the next run's animations.
        var data = Directory.CreateTempSubdirectory("tessel-game-tests-").FullName;
        Application.SetPersistentDataPath(data);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { } };
    }
}
