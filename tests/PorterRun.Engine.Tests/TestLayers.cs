using System.Runtime.CompilerServices;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests;

/// <summary>The layers the engine's tests and fixtures name, registered as a game would at start-up.</summary>
internal static class TestLayers
{
    [ModuleInitializer]
    internal static void Register() => Layers.Register("ground", "pond", "ragdoll", "packet");
}
