using System.Runtime.CompilerServices;
using Engine.Platform;
using Tessel.App;

namespace Tessel.EndToEnd;

/// <summary>Tests that run the app's start-up in this process give the engine the app's identity first, as Program does.</summary>
static class TestIdentity
{
    [ModuleInitializer]
    internal static void Set() => Application.Identity = AppIdentity.Tessel;
}
