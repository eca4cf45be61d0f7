/*
 * Exercises the static Physics queries and the camera's projection against small scenes whose
 * distances can be worked out by hand. Each test creates its own UiFixture, attaches views with
 * box colliders to its graph, casts, and disposes the fixture at the end. The Physics calls take
 * no scene argument, so colliders take part by being attached to the graph. Most expected
 * distances are the gap between the ray's origin and the centre of the box, less the half size of
 * the box along the ray.
 */
using System.Numerics;
using Cicerone.Platform.Tests.UI;
using Xunit;

namespace Cicerone.Platform.Tests.ThreeD;

/// <summary>Ray casts, line casts and screen rays against box colliders, with the scene's conventions (y up, x right, z into the screen).</summary>
public class CastTests
{
    /// <summary>
    /// Attaches a view with one box collider to the fixture's graph. The size is in the view's own
    /// units, so a size of 10 with a scale of 4 is 40 units wide in the world. Without euler angles
    /// the box stays aligned with the axes.
    /// </summary>
    static BoxCollider Box(UiFixture f, string name, Vector3 position, Vector3 size, Vector3? euler = null, float scale = 1)
    {
        var v = new View(name) { localPosition = position, localEulerAngles = euler ?? Vector3.Zero, localScale = new Vector3(scale) };
        f.Graph.Attach(v);
        var b = v.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    [Theory]
    // origin, direction, expected hit distance (-1: no hit)
    [InlineData(0, 0, -300, 0, 0, 1, 290)]      // straight at the front face
    [InlineData(0, 0, -300, 0, 0, -1, -1)]      // pointing away
    [InlineData(0, 30, -300, 0, 0, 1, -1)]      // passes over the top
    [InlineData(0, 0, 0, 0, 0, 1, -1)]          // starts inside: a cast from inside reports what lies outside
    [InlineData(-300, 0, 0, 1, 0, 0, 290)]      // from the left
    public void RaysEnterTheBoxAtTheNearestFace(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        using var f = new UiFixture();
        // The faces lie at -10 and 10 on each axis, so a ray that starts 300 away meets the
        // nearest one after 290.
        Box(f, "box", Vector3.Zero, new Vector3(20, 20, 20));
        bool hit = Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var h);
        // A negative expected distance stands for a miss; the distance is then not compared,
        // because there is no hit to describe.
        Assert.Equal(expected >= 0, hit);
        if (hit) Assert.Equal(expected, h.distance, 3);
    }

    [Fact]
    public void TurnedScaledAndNestedBoxesAreHitInWorldSpace()
    {
        using var f = new UiFixture();
        // A 10-unit cube scaled by 4 and turned 45 degrees: its corner points at the ray, 20 * sqrt(2) from the centre.
        var box = Box(f, "turned", new Vector3(0, 0, 100), new Vector3(10, 10, 10), new Vector3(0, 45, 0), scale: 4);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h));
        Assert.Same(box.view, h.view);
        // The half side is 10 * 4 / 2 = 20 and the half diagonal about 28.28, so the hit comes at
        // about 71.72. Ignoring the turn would give 80, ignoring the scale about 92.93.
        Assert.Equal(100 - 20 * MathF.Sqrt(2), h.distance, 2);
        Assert.Equal(new Vector3(0, 0, h.distance), h.point);
    }

    [Fact]
    public void TheNearestOfSeveralWinsAndHiddenOrDisabledCollidersAreSkipped()
    {
        using var f = new UiFixture();
        // The far box is attached first, so returning the first collider found would give the
        // wrong one.
        var far = Box(f, "far", new Vector3(0, 0, 200), new Vector3(10, 10, 10));
        var near = Box(f, "near", new Vector3(0, 0, 100), new Vector3(10, 10, 10));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var h));
        Assert.Same(near, h.collider);
        // The two ways of taking a collider out are tested in turn: first the component is
        // disabled, then the other one's view is deactivated. Both must count in the very next
        // cast, with no frame run in between.
        near.enabled = false;
        Assert.True(Physics.Raycast(ray, out h));
        Assert.Same(far, h.collider);
        far.view.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
    }

    [Theory]
    [InlineData(0, 0, -300, 0, 0, 100, true, 290)]
    [InlineData(0, 0, -300, 0, 0, -295, false, 0)]   // the segment stops before the box
    [InlineData(0, 0, 0, 0, 0, -300, false, 0)]      // from the centre of the box outward
    public void LinecastsHitOnlyWithinTheSegment(float ax, float ay, float az, float bx, float by, float bz, bool hits, float distance)
    {
        using var f = new UiFixture();
        Box(f, "box", Vector3.Zero, new Vector3(20, 20, 20));
        Assert.Equal(hits, Physics.Linecast(new Vector3(ax, ay, az), new Vector3(bx, by, bz), out var h));
        // The distance is in world units from the start point, not a fraction of the segment: 290
        // on a segment 400 long.
        if (hits) Assert.Equal(distance, h.distance, 3);
    }

    [Fact]
    public void ACameraSeesPlusXOnItsRightAndItsScreenRaysHitWhatItShows()
    {
        // The window size puts the screen centre at (270, 480), which the projection checks below
        // rely on.
        using var f = new UiFixture(540, 960);
        var cam = new View("Main Camera") { localPosition = new Vector3(0, 0, -300) };
        f.Graph.Attach(cam);
        var camera = cam.AddComponent<Camera>();
        cam.LookAt(Vector3.Zero);
        var right = camera.WorldToScreenPoint(new Vector3(50, 0, 0));
        var up = camera.WorldToScreenPoint(new Vector3(0, 50, 0));
        Assert.True(right.X > 270, $"+x lies right of the centre, not at {right.X}");
        Assert.Equal(480, right.Y, 2);
        Assert.True(up.Y > 480, "+y lies above the centre");
        // The z of a screen point is its depth in front of the camera: the camera stands at -300
        // and the point at 0.
        Assert.Equal(300, right.Z, 2);

        var box = Box(f, "right box", new Vector3(50, 0, 0), new Vector3(10, 10, 10));
        Assert.True(Physics.RaycastFromScreen(camera, new Vector2(right.X, right.Y), out var h));
        Assert.Same(box, h.collider);
        // The same point mirrored about the screen centre must miss, which would fail if
        // projection and rays agreed with each other but were both flipped.
        Assert.False(Physics.RaycastFromScreen(camera, new Vector2(540 - right.X, right.Y), out _));
        // The ray through a projected point passes through that point.
        var ray = camera.ScreenPointToRay(new Vector2(up.X, up.Y));
        // Measuring from the ray's own origin keeps this right wherever along the line the ray
        // begins.
        var p = ray.GetPoint(Vector3.Distance(ray.origin, new Vector3(0, 50, 0)));
        Assert.True(Vector3.Distance(p, new Vector3(0, 50, 0)) < 0.01f);
    }

    [Fact]
    public void ABoxColliderFitsTheMeshesBelowItsView()
    {
        using var f = new UiFixture();
        var model = new View("model") { localScale = new Vector3(2) };
        f.Graph.Attach(model);
        var part = new View("part") { localPosition = new Vector3(10, 0, 0) };
        f.Graph.Attach(part, model);
        // The bounds are given by hand and must agree with the positions: from (-1, -2, -3) to (1,
        // 2, 3).
        var mesh = new MeshData { Positions = new float[] { -1, -2, -3, 1, 2, 3, 0, 0, 0 }, Indices = new[] { 0, 1, 2 }, Bounds = new Bounds3(new Vector3(-1, -2, -3), new Vector3(1, 2, 3)) };
        part.AddComponent(new MeshRenderer { mesh = mesh });
        var box = model.AddComponent<BoxCollider>();
        Assert.True(box.FitToMeshes());
        // Centre and size are in the model's own units. The part's offset of 10 counts, but the
        // model's scale of 2 does not, as the collider applies it later.
        Assert.Equal(new Vector3(10, 0, 0), box.center);
        Assert.Equal(new Vector3(2, 4, 6), box.size);
        Assert.True(Physics.Raycast(new Ray(new Vector3(20, 0, -100), Vector3.UnitZ), out var h));
        // In the world the scale puts the centre at x = 20 and the half depth at 3 * 2 = 6, so the
        // ray from -100 enters after 94.
        Assert.Equal(100 - 6, h.distance, 3);
    }
}
