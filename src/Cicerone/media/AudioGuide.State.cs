using Cicerone.Platform;

namespace Cicerone;

public static partial class AudioGuide
{
    /// <summary>
    /// The narration of one running guide and the audio buttons that show its playing look, kept by
    /// the guide's scene graph so that two hosts in one process keep their own.
    /// </summary>
    sealed class NarrationState
    {
        public Narration Narration;
        public readonly List<(View icon, Picture idle)> PlayingLooks = new();
        /// <summary>The second the narration started at from a stored position, until its length is known.</summary>
        public double ResumedFrom;

        /// <summary>The state of the graph the host is running; without one, a fresh state that nothing keeps.</summary>
        public static NarrationState Current => SceneGraph.Current?.State<NarrationState>() ?? new NarrationState();
    }

    /// <summary>The title of the narration of the guide on this graph ("" when none is known).</summary>
    internal static string TitleOn(SceneGraph graph) => graph.State<NarrationState>().Narration?.Title ?? "";
}
