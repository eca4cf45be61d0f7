namespace Cicerone.Platform;

public enum LightType { Directional, Point }

/// <summary>
/// A light on a 3D view. A directional light shines along the view's forward axis; a point light
/// shines from the view's position and fades to nothing at <see cref="range"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.FromBytes(255, 255, 255);
    public float intensity = 1f;
    public float range = 2000f;
}
