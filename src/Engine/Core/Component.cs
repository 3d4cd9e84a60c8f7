using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Engine.Core;

/// <summary>
/// Base of every scene component. The engine calls, in this order: <see cref="Awake"/> once when the
/// component is created (for a scene or a template, after the whole tree is built);
/// <see cref="OnEnable"/> whenever it becomes active and enabled; <see cref="Start"/> once, before its
/// first step of any kind (step 3 of the next frame); then every frame <see cref="FixedUpdate"/> in each
/// 0.02 s physics step, <see cref="Update"/>, and <see cref="LateUpdate"/> after all updates;
/// <see cref="OnDisable"/> when it stops being active and enabled; <see cref="OnDestroy"/> when destroyed.
/// Only the steps a subclass overrides are walked, so components that do not tick cost nothing.
/// Contact callbacks follow each physics step. Timed calls and routines end with the component.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    protected Component()
    {
    }

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public GameWorld World => GameObject.Scene.World;

    public GameClock Clock => World.Clock;

    public InputState Input => World.Input;

    public ProgressStore Store => World.Store;

    public GameRandom Random => World.Random;

    public AudioSystem Audio => World.Audio;

    public PhysicsWorld Physics => Scene.Physics;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public ComponentState State { get; internal set; } = ComponentState.Created;

    /// <summary>Whether the component wants to run; it runs only while its object is also active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            GameObject?.Scene.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && State is not ComponentState.Destroyed;

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    internal bool IsLive { get; set; }

    /// <summary>Awake has run and the component is not destroyed: read from <see cref="State"/>, which says it once.</summary>
    internal bool Awoken => State is ComponentState.Awake or ComponentState.Started;

    /// <summary>Start has run and the component is not destroyed.</summary>
    internal bool Started => State == ComponentState.Started;

    internal StepMask Steps { get; set; }

    /// <summary>Place in the scene's walks: components wake, and step, in this order.</summary>
    internal long WakeOrder { get; set; }

    /// <summary>The scene's step walks that hold this component (it may still be skipped there).</summary>
    internal StepMask InWalks { get; set; }

    /// <summary>Whether the scene's list of components waiting for their Start holds this one.</summary>
    internal bool InStartList { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> game-clock seconds.</summary>
    public TimedCall Invoke(string methodName, float delay) => World.Scheduler.Invoke(this, methodName, delay, 0, false);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="firstDelay"/> and then every <paramref name="period"/> game-clock seconds.</summary>
    public TimedCall InvokeRepeating(string methodName, float firstDelay, float period) =>
        World.Scheduler.Invoke(this, methodName, firstDelay, period, false);

    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    public bool IsInvoking() => World.Scheduler.IsInvoking(this, null);

    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => World.Scheduler.Cancel(this, null);

    /// <summary>Runs a routine owned by this component up to its first wait, then once per frame or per wait.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => World.Scheduler.Start(this, routine);

    /// <summary>
    /// Runs a routine as <see cref="StartCoroutine"/> does, without a handle: it ends at its own end,
    /// with this component, or through <see cref="StopAllCoroutines"/>, and starting it allocates no
    /// bookkeeping of its own.
    /// </summary>
    public void StartCoroutineWithoutHandle(System.Collections.IEnumerator routine) => World.Scheduler.StartWithoutHandle(this, routine);

    public void StopCoroutine(Routine routine) => World.Scheduler.Stop(routine);

    public void StopAllCoroutines() => World.Scheduler.StopAll(this);

    /// <summary>
    /// Once, as the component joins its object, before it wakes and whether or not the object is
    /// active: for what should be ready before a first wake-up in the middle of a race.
    /// </summary>
    protected internal virtual void OnAttached()
    {
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    /// <summary>Each fixed physics step of 0.02 s, before the physics world steps; Clock.DeltaTime is the step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Each frame, after the physics steps; Clock.DeltaTime is the scaled frame time.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>
    /// This component's <see cref="LateUpdate"/> is not called again, for a per-frame test that is done
    /// for good (a block on the pile) or for a while (see <see cref="ResumeLateUpdates"/>): it leaves
    /// the frame's walk, so it costs nothing meanwhile.
    /// </summary>
    protected void StopLateUpdates() => StopSteps(StepMask.Late);

    /// <summary>
    /// Late updates stopped by <see cref="StopLateUpdates"/> run again, from this frame on, in their old
    /// place in the walk: for a component idle most of the time (an animation waiting to play, a coin
    /// waiting to fly) that costs the frame nothing while it waits.
    /// </summary>
    protected void ResumeLateUpdates() => ResumeSteps(StepMask.Late);

    /// <summary>As <see cref="StopLateUpdates"/>, for <see cref="Update"/> (an effect with nothing to show).</summary>
    protected void StopUpdates() => StopSteps(StepMask.Update);

    /// <summary>As <see cref="ResumeLateUpdates"/>, for <see cref="Update"/>.</summary>
    protected void ResumeUpdates() => ResumeSteps(StepMask.Update);

    private void StopSteps(StepMask step)
    {
        if ((Steps & step) == 0)
        {
            return;
        }
        Steps &= ~step;
        GameObject?.Scene.LeaveWalk(step);
    }

    private void ResumeSteps(StepMask step)
    {
        if ((Steps & step) != 0 || (StepDiscovery.For(GetType()) & step) == 0)
        {
            return;
        }
        Steps |= step;
        // A switched-off component comes back when it is switched on.
        if (Awoken && IsLive && State != ComponentState.Destroyed)
        {
            GameObject?.Scene.ReturnToWalk(this, step);
        }
    }

    /// <summary>Each frame, after every Update and the timed calls and routines.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>After the physics step in which this object's collider began to overlap trigger volume <paramref name="other"/> (or the reverse).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>After the physics step in which a solid collider of this object first touched another solid one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }
}

public enum ComponentState
{
    Created,
    Awake,
    Started,
    Destroyed,
}

[Flags]
internal enum StepMask
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
    Start = 8,
    TriggerEnter = 16,
    TriggerStay = 32,
    TriggerExit = 64,
    CollisionEnter = 128,
    Contacts = TriggerEnter | TriggerStay | TriggerExit | CollisionEnter,
}
