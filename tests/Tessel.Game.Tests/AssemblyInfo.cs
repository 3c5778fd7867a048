using System.Runtime.CompilerServices;
using Engine.Platform;
using Tessel.TestSupport;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tessel.Game.Tests;

static class AssemblyStart
{
    [ModuleInitializer]
    internal static void SetIdentity() => Application.Identity = TestIdentity.GameTests;
}
