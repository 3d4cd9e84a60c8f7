namespace PedalBridge.Engine.Core;

/// <summary>One entry of the build list: a scene's name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>
/// The build list and the open scene. Opening a scene takes effect at the end of the frame (step 8):
/// the old scene is destroyed, every OnDestroy running, before the new one is built. A background
/// opening builds the new scene over several frames, reporting progress up to 0.9 once it is ready,
/// and switches in the frame after that.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld world;
    private readonly List<SceneDefinition> buildList = [];
    private SceneDefinition? requested;
    private SceneLoadOperation? background;

    internal SceneManager(GameWorld world)
    {
        this.world = world;
    }

    /// <summary>Frames a background opening takes before its scene is ready (at least 1).</summary>
    public int BackgroundLoadFrames { get; set; } = 12;

    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    public int SceneCountInBuildSettings => buildList.Count;

    /// <summary>
    /// Raised when a built scene is about to open: the old scene is gone, nothing of the new one has
    /// woken yet. What the new scene's first steps will see is all in place here.
    /// </summary>
    public event Action<Scene>? SceneActivating;

    /// <summary>Raised after a new scene has been built and woken.</summary>
    public event Action<Scene>? SceneOpened;

    /// <summary>Raised after a scene was destroyed, before the next is built.</summary>
    public event Action<Scene>? SceneClosed;

    public void Add(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0)
        {
            throw new ArgumentException($"The build list already has a scene named '{definition.Name}'.", nameof(definition));
        }
        buildList.Add(definition);
    }

    public void Add(string name, Action<Scene> build) => Add(new SceneDefinition(name, build));

    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++)
        {
            if (buildList[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Opens scene <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name) => requested = Resolve(name);

    /// <summary>Opens build number <paramref name="buildIndex"/> at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => requested = Resolve(buildIndex);

    /// <summary>Starts building scene <paramref name="buildIndex"/> in the background; it switches in once ready.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(Resolve(buildIndex), Math.Max(1, BackgroundLoadFrames));
        background = op;
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexOf(name) is var i and >= 0 ? i : throw Unknown(name));

    /// <summary>Opens a scene now; for hosts and tests before the first frame.</summary>
    public Scene OpenNow(string name)
    {
        Switch(Resolve(name));
        return ActiveScene!;
    }

    public Scene OpenNow(int buildIndex)
    {
        Switch(Resolve(buildIndex));
        return ActiveScene!;
    }

    /// <summary>Builds a scene that is not in the build list (tests, tools) and makes it the open one.</summary>
    public Scene OpenNew(string name, Action<Scene> build)
    {
        Switch(new SceneDefinition(name, build), -1);
        return ActiveScene!;
    }

    /// <summary>
    /// Leaves the open scene as a switch does (every OnDestroy runs, the store is flushed) and opens
    /// nothing after it; a pending switch or background opening is dropped. The host calls it at exit,
    /// so whatever a scene does on being left also happens when the game ends.
    /// </summary>
    public void CloseActiveScene()
    {
        requested = null;
        background = null;
        CloseActive();
    }

    /// <summary>Step 8 of the frame, after the destroys.</summary>
    internal void EndOfFrame()
    {
        if (requested is not null)
        {
            var next = requested;
            requested = null;
            background = null;
            Switch(next);
            return;
        }
        if (background is null)
        {
            return;
        }
        var op = background;
        if (op.Prepared is not null)
        {
            background = null;
            SwitchTo(op.Prepared);
            op.IsDone = true;
            op.Progress = 1f;
            return;
        }
        op.FramesDone++;
        if (op.FramesDone >= op.FramesNeeded)
        {
            op.Prepared = Build(op.Definition, IndexOf(op.Definition.Name));
            op.Progress = 0.9f;
        }
        else
        {
            op.Progress = 0.9f * op.FramesDone / op.FramesNeeded;
        }
    }

    private void Switch(SceneDefinition definition, int? index = null)
    {
        int buildIndex = index ?? IndexOf(definition.Name);
        // The old scene goes first, so its OnDestroy runs before the new scene's OnEnable.
        CloseActive();
        var scene = Build(definition, buildIndex);
        Open(scene);
    }

    private void SwitchTo(Scene prepared)
    {
        CloseActive();
        Open(prepared);
    }

    private void CloseActive()
    {
        if (ActiveScene is null)
        {
            return;
        }
        var old = ActiveScene;
        ActiveScene = null;
        old.Unload();
        world.OnSceneClosed();
        SceneClosed?.Invoke(old);
    }

    private Scene Build(SceneDefinition definition, int buildIndex)
    {
        var scene = new Scene(world, definition.Name, buildIndex);
        definition.Build(scene);
        return scene;
    }

    private void Open(Scene scene)
    {
        ActiveScene = scene;
        SceneActivating?.Invoke(scene);
        scene.Activate();
        SceneOpened?.Invoke(scene);
    }

    private SceneDefinition Resolve(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? buildList[i] : throw Unknown(name);
    }

    private SceneDefinition Resolve(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has scenes 0 to {buildList.Count - 1}.");
        }
        return buildList[buildIndex];
    }

    private ArgumentException Unknown(string name) => new($"The build list has no scene named '{name}'.", nameof(name));
}

/// <summary>A background scene opening: <see cref="Progress"/> reaches 0.9 when the scene is ready, then it switches in.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition, int framesNeeded)
    {
        Definition = definition;
        FramesNeeded = framesNeeded;
    }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal SceneDefinition Definition { get; }

    internal int FramesNeeded { get; }

    internal int FramesDone { get; set; }

    internal Scene? Prepared { get; set; }
}
