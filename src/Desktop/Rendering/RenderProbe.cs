using System.Numerics;
using Raylib_cs;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// The renderer's one hook for the benchmark and the window tests: hung on <see cref="SceneRenderer.Probe"/>
/// it can switch the frame back to the way it was drawn before culling and batching, capture what was
/// handed to Raylib, and is told each frame what was drawn and from where. Off (null) in the game, where
/// the renderer reads it once a frame. The game never creates one.
/// </summary>
internal sealed class RenderProbe
{
    /// <summary>Draws the frame as it was drawn before: every mesh, each with its own call, through one shader for every case.</summary>
    public bool AsItWas { get; set; }

    /// <summary>When set, every mesh drawn (shadow pass and screen) is also written here, so a bare loop can replay the frame.</summary>
    public DrawList? Capture { get; set; }

    /// <summary>Meshes drawn in the last frame (parts, lamps included).</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Meshes drawn into the shadow map in the last frame.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Mesh parts the last frame's passes left out as out of their view.</summary>
    public int Culled { get; private set; }

    /// <summary>Mesh draw calls handed to Raylib in the last frame, both passes.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The main camera's view in the last frame.</summary>
    public Camera3D View { get; private set; }

    /// <summary>Where the last frame's shadow map was centred.</summary>
    public Vector3 ShadowFocus { get; private set; }

    /// <summary>The sun the last frame was lit by.</summary>
    public Vector3 SunDirection { get; private set; }

    internal void Drew(in DrawCounts counts, Camera3D view, Vector3 shadowFocus, Vector3 sunDirection)
    {
        MeshesDrawn = counts.Meshes;
        ShadowCasters = counts.Casters;
        Culled = counts.Culled;
        DrawCalls = counts.Calls;
        View = view;
        ShadowFocus = shadowFocus;
        SunDirection = sunDirection;
    }
}
