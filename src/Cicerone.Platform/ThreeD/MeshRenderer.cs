namespace Cicerone.Platform;

/// <summary>Draws one mesh with one material at its view's world transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshData mesh;
    public Material3D material;
}
