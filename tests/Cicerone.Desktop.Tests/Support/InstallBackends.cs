using System.Runtime.CompilerServices;
using Cicerone.Backends;

namespace Cicerone.Desktop.Tests.Support;

/// <summary>Guides run inside these tests get the machine's back ends, as the program's start gives them.</summary>
static class InstallBackends
{
    [ModuleInitializer]
    internal static void Install() => SystemBackends.Install();
}
