namespace Tolvenmark.Game.Tests;

using System.Runtime.CompilerServices;
using Tolvenmark.Game.Tests.Creatures;

static class TestTemplatesInit
{
    // The code-made test templates enter the process-wide registries before any test runs,
    // so no test reads a registry while another writes it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter() => TestTemplates.Enter();
}
