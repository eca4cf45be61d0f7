using System.Runtime.CompilerServices;
using Cicerone.Platform;
using Cicerone.Backends;

namespace Cicerone.Backends.Tests.FFmpeg;

/// <summary>The players of these tests decode with the machine's FFmpeg.</summary>
static class InstallVideo
{
    [ModuleInitializer]
    internal static void Install() => VideoBackend.Current = new FFmpegVideoBackend();
}
