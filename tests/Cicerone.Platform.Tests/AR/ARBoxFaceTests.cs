using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.AR;

/// <summary>Which walls of a box standing on a poster are drawn: only those facing the camera, so no far corner pokes out past the top.</summary>
public class ARBoxFaceTests
{
    /// <summary>A unit box seen from above and in front (-y side), tilted so height shows as a shift up the screen.</summary>
    static Vector2 Seen(float x, float y, float z) => new(x, y + 0.5f * z);

    [Theory]
    // wall i joins foot and top corners i and i+1: 0 is the -x side, 1 the +y side, 2 the +x side, 3 the -y side.
    [InlineData(0, false)] // seen edge-on in this pure tilt: nothing to draw
    [InlineData(1, false)] // the far side, behind the top
    [InlineData(2, false)]
    [InlineData(3, true)]  // the near side, under the top on screen
    public void Only_walls_that_face_the_camera_are_drawn(int wall, bool drawn)
    {
        var foot = new[] { Seen(-1, -1, -1), Seen(-1, 1, -1), Seen(1, 1, -1), Seen(1, -1, -1) };
        var top = new[] { Seen(-1, -1, 1), Seen(-1, 1, 1), Seen(1, 1, 1), Seen(1, -1, 1) };
        int k = (wall + 1) % 4;
        float topWinding = ARBox.Winding(top[0], top[1], top[2], top[3]);
        Assert.Equal(drawn, ARBox.FacesCamera(ARBox.Winding(foot[wall], top[wall], top[k], foot[k]), topWinding));
    }

    [Fact]
    public void Faces_fade_out_at_their_rim_so_edges_are_not_stair_stepped()
    {
        var p = ARBox.SoftEdges;
        var rgba = p.GetPixelsNow();
        Assert.Equal(0, rgba[3]);
        int middle = (p.Height / 2 * p.Width + p.Width / 2) * 4;
        Assert.Equal(255, rgba[middle + 3]);
    }
}
