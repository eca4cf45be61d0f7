using System.Numerics;

namespace Cicerone.Platform;

/// <summary>A half-line in world space; the direction is kept normalised.</summary>
public readonly struct Ray
{
    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>What a ray or line cast hit: the collider, its view, the distance along the cast and the point.</summary>
public struct RaycastHit
{
    public BoxCollider collider;
    public float distance;
    public Vector3 point;
    public View view => collider?.view;
}
