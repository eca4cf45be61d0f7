/*
 * Accumulates points and boxes into an axis-aligned box, starting from Empty, whose inverted
 * infinite corners give way to the first point included.
 */
using System.Numerics;

namespace Cicerone.Platform;

/// <summary>An axis-aligned box (min and max corners); <see cref="Empty"/> contains nothing.</summary>
public readonly record struct Bounds3(Vector3 Min, Vector3 Max)
{
    public static Bounds3 Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
    /// <summary>
    /// Written as a negation so that a NaN corner also counts as empty, since comparisons with NaN
    /// are false.
    /// </summary>
    public bool IsEmpty => !(Min.X <= Max.X && Min.Y <= Max.Y && Min.Z <= Max.Z);
    public Vector3 Center => (Min + Max) / 2;
    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;

    public Bounds3 Include(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds3 Union(Bounds3 o) => o.IsEmpty ? this : IsEmpty ? o : new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    /// <summary>The bounds of this box's eight corners after a transform.</summary>
    public Bounds3 Transformed(Matrix4x4 m)
    {
        // Infinite corners would turn into NaN in the transform.
        if (IsEmpty) return this;
        var b = Empty;
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the X, Y and Z side: i = 5 gives Max.X, Min.Y, Max.Z.
            var p = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            b = b.Include(Vector3.Transform(p, m));
        }
        return b;
    }

    public static Bounds3 Of(ReadOnlySpan<float> xyz)
    {
        var b = Empty;
        // One or two floats left over after the last full triple are ignored.
        for (int i = 0; i + 2 < xyz.Length; i += 3) b = b.Include(new Vector3(xyz[i], xyz[i + 1], xyz[i + 2]));
        return b;
    }
}
