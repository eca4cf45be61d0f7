namespace Cicerone.Platform;

/// <summary>
/// Marks a 3D view as a physics body. The guide moves its bodies itself (no forces or gravity act);
/// the flags record how a body may be moved, and <see cref="freezeRotation"/> keeps collisions from
/// turning it.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool freezeRotation;
    public bool isKinematic = true;
}
