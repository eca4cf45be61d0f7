using System.Runtime.CompilerServices;

namespace Cicerone.Platform.Tests.Video;

/// <summary>The players of these tests decode with the machine's FFmpeg.</summary>
static class InstallVideo
{
    [ModuleInitializer]
    internal static void Install() => VideoBackend.Current = new FFmpegVideoBackend();
}
