namespace PedalBridge.Engine.Physics;

/// <summary>When a dynamic body is swept against the others to keep it from passing through thin shapes.</summary>
public enum ContinuousCollisionMode
{
    /// <summary>Only while it moves faster than the world's continuous speed.</summary>
    Auto,

    /// <summary>In every step.</summary>
    Always,

    /// <summary>Never: for bodies that cannot tunnel, such as a bike carried on ray wheels.</summary>
    Off,
}
