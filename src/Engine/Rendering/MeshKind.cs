namespace PedalBridge.Engine.Rendering;

/// <summary>The shapes the renderer can draw; every model is made of these.</summary>
public enum MeshKind
{
    Box,
    Cylinder,
    Sphere,
    Torus,
    Plane,
}
