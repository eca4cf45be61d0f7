using System.Numerics;

namespace Cicerone.Platform;

public enum Space { Self, World }

/// <summary>
/// Transform of a view. Interface (rect) views derive their local position from the rect fields and
/// the parent's rect, as in the anchors-and-pivots model: the pivot sits at the anchor reference
/// point plus the anchored position. Other views use the local position directly.
/// </summary>
public sealed partial class View
{
    Vector3 plainLocalPosition;
    float rectZ;
    /// <summary>Stamp of the layout pass in which a layout controller last placed this view's children.</summary>
    internal long layoutItemsStamp;
    internal float RectZ => rectZ;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>True for interface views laid out by rect fields.</summary>
    public bool IsRect { get; set; }

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>Stretches the view over its parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>The parent's rect in the parent's local space (zero for a view without a rect parent).</summary>
    public Rect ParentRect => parent != null && parent.IsRect ? parent.rect : default;

    /// <summary>This view's rect in its own local space, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = RectSize;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 RectSize
    {
        get
        {
            var pr = ParentRect;
            return new Vector2(pr.width * (anchorMax.X - anchorMin.X) + sizeDelta.X,
                               pr.height * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
        }
    }

    Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var refMin = pr.min + pr.size * anchorMin;
        var refMax = pr.min + pr.size * anchorMax;
        return Vector2.Lerp(refMin, refMax, pivot);
    }

    /// <summary>Sets width and/or height so that the rect has that size, whatever the anchors.</summary>
    public void SetSize(float width, float height)
    {
        var pr = ParentRect;
        sizeDelta = new Vector2(width - pr.width * (anchorMax.X - anchorMin.X), height - pr.height * (anchorMax.Y - anchorMin.Y));
    }

    public Vector3 localPosition
    {
        get
        {
            if (!IsRect) return plainLocalPosition;
            var p = AnchorReference() + anchoredPosition;
            return new Vector3(p.X, p.Y, rectZ);
        }
        set
        {
            if (!IsRect) { plainLocalPosition = value; return; }
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            rectZ = value.Z;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p != null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position of the view's pivot (screen pixels for views of a screen canvas).</summary>
    public Vector3 position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set
        {
            if (parent == null) { localPosition = value; return; }
            localPosition = Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion rotation
    {
        get
        {
            var q = localRotation;
            for (var p = parent; p != null; p = p.parent) q = p.localRotation * q;
            return q;
        }
        set
        {
            var pr = parent?.rotation ?? Quaternion.Identity;
            localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * value);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>The four corners of the rect in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.x, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.y, 0), m);
    }

    /// <summary>Axis-aligned bounds of the rect in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    // ---- 3D helpers ------------------------------------------------------------------------

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, in local or world space.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (space == Space.Self) localRotation = Quaternion.Normalize(localRotation * q);
        else rotation = Quaternion.Normalize(q * rotation);
    }

    /// <summary>Rotates about an axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Normalize(q * rotation);
    }

    /// <summary>Turns the view so that its forward axis (+z) points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var fwd = target - position;
        if (fwd.LengthSquared() < 1e-12f) return;
        rotation = EulerMath.LookRotation(Vector3.Normalize(fwd), worldUp ?? Vector3.UnitY);
    }
}
