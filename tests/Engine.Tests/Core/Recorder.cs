/*
 * Writes life-cycle calls as "label.event" lines into a list that several components may share, so
 * a test can read their order across objects. Calls that recur each frame are logged the first
 * time and counted after that, which keeps the expected lists short. Fixed steps are gathered
 * between updates, and Update files the tally and starts a new one.
 */
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

/// <summary>A component that writes every life-cycle call it gets into a shared log.</summary>
public sealed class Recorder : Component
{
    public List<string> Log { get; set; } = [];

    public string Label { get; set; } = "r";

    public int FixedSteps { get; private set; }

    public int Updates { get; private set; }

    /// <summary>
    /// One entry per Update, holding the fixed steps run since the Update before it: two steps and
    /// then an update add a 2, an update with no step adds a 0.
    /// </summary>
    public List<int> FixedStepsPerFrame { get; } = [];

    private int fixedThisFrame;

    public void Ping() => Log.Add($"{Label}.ping@{Clock.Time:0.00}");

    protected internal override void Awake() => Log.Add($"{Label}.awake");

    protected internal override void OnEnable() => Log.Add($"{Label}.enable");

    protected internal override void Start() => Log.Add($"{Label}.start");

    protected internal override void FixedUpdate()
    {
        FixedSteps++;
        fixedThisFrame++;
        if (FixedSteps == 1)
        {
            Log.Add($"{Label}.fixed");
        }
    }

    protected internal override void Update()
    {
        Updates++;
        FixedStepsPerFrame.Add(fixedThisFrame);
        fixedThisFrame = 0;
        if (Updates == 1)
        {
            Log.Add($"{Label}.update");
        }
    }

    protected internal override void LateUpdate()
    {
        // Relies on Update having run first in the frame: Updates is 1 during the frame of the
        // first update and higher later.
        if (Updates == 1)
        {
            Log.Add($"{Label}.late");
        }
    }

    protected internal override void OnDisable() => Log.Add($"{Label}.disable");

    protected internal override void OnDestroy() => Log.Add($"{Label}.destroy");
}
