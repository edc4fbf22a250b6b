using System.Runtime.CompilerServices;
using Dumbwaiter.Services;
using TestSupport;

namespace Framework.Tests.Support;

/// <summary>These tests host the framework under the names its texts are pinned to.</summary>
internal static class HostIdentity
{
#pragma warning disable CA2255 // The names must be in place before any test starts an engine.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Give() => Application.Identity = FrameworkHostIdentity.Identity;
}
