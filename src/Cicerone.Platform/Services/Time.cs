namespace Cicerone.Platform;

/// <summary>
/// Frame time of the running host. The host advances it once per frame; a headless host uses a fixed
/// step, so tests are repeatable. <see cref="Now"/> is the local wall clock as the host sees it.
/// </summary>
public static class Time
{
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled game time in seconds since the host started.</summary>
    public static double time { get; private set; }
    public static double unscaledTime { get; private set; }
    public static float timeScale { get; set; } = 1f;
    public static long frameCount { get; private set; }

    /// <summary>Local wall-clock time, as the running host's clock tells it (<see cref="HostServices.WallClock"/>).</summary>
    public static DateTime Now => SceneGraph.Current?.Services.WallClock?.Invoke() ?? DateTime.Now;

    /// <summary>Advances time by one frame of <paramref name="seconds"/>.</summary>
    public static void Advance(float seconds)
    {
        unscaledDeltaTime = seconds;
        deltaTime = seconds * timeScale;
        unscaledTime += seconds;
        time += deltaTime;
        frameCount++;
    }

    public static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        time = unscaledTime = 0;
        timeScale = 1;
        frameCount = 0;
    }
}
