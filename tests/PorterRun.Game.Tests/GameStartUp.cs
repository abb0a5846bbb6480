using System.Runtime.CompilerServices;

namespace PorterRun.Game.Tests;

/// <summary>The test process starts as the game does: its layers are known before any content is read.</summary>
internal static class GameStartUp
{
    [ModuleInitializer]
    internal static void Register() => GameLayers.Register();
}
