using System.Runtime.CompilerServices;
using Cicerone.Backends;

namespace Cicerone.Tests.Support;

/// <summary>Guides booted by these tests (pages, flows) get the machine's back ends, as the program's start gives them.</summary>
static class InstallBackends
{
    [ModuleInitializer]
    internal static void Install() => SystemBackends.Install();
}
