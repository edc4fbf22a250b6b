using System.Runtime.CompilerServices;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;

namespace Sim.Tests.Support;

/// <summary>These tests host the game, so the engine runs under the game's names, as the desktop runs it.</summary>
internal static class HostIdentity
{
#pragma warning disable CA2255 // The names must be in place before any test starts an engine.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Give() => Application.Identity = GameIdentity.Dumbwaiter;
}
