using System.Runtime.CompilerServices;
using Engine.Platform;
using Tessel.App;

// Each test drives a real window; raylib and the display are shared, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tessel.EndToEnd;

static class AssemblyStart
{
    // Tests that run the app's start-up in this process give the engine the app's identity first, as Program does.
    [ModuleInitializer]
    internal static void SetIdentity() => Application.Identity = AppIdentity.Tessel;
}
