namespace Cicerone.Platform;

/// <summary>A voice that plays faster or slower with the pitch kept. Its <see cref="IAudioVoice.Position"/>
/// stays in the clip's own time at every speed.</summary>
public interface IVariableSpeedVoice
{
    /// <summary>Content seconds per second of playback (1 is normal).</summary>
    double Speed { get; set; }
}
