using System.Runtime.CompilerServices;
using Engine.Platform;
using Tessel.TestSupport;

// The engine's world, clocks and input are process-wide; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

static class AssemblyStart
{
    [ModuleInitializer]
    internal static void SetIdentity() => Application.Identity = TestIdentity.EngineTests;
}
