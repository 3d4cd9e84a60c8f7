namespace PedalBridge.Desktop.Rendering;

/// <summary>What one frame's passes drew, counted as they go and handed to a <see cref="RenderProbe"/> at the frame's end.</summary>
internal struct DrawCounts
{
    public int Meshes;
    public int Casters;
    public int Culled;
    public int Calls;
}
