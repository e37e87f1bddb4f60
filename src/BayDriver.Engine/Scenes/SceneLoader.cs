namespace BayDriver.Engine.Scenes;

/// <summary>
/// The build's scenes, by name and by position, and load requests. A request takes effect at the
/// start of the next frame; the last request of a frame wins. A request for a scene the build
/// does not have is logged as an error and leaves the current scene running.
/// </summary>
public sealed class SceneLoader
{
    private readonly GameEngine _engine;
    private readonly List<(string Name, Action<Scene> Build)> _scenes = [];

    internal SceneLoader(GameEngine engine) => _engine = engine;

    internal int? PendingIndex { get; set; }

    public IReadOnlyList<string> Names => _scenes.Select(s => s.Name).ToList();

    public int Count => _scenes.Count;

    /// <summary>Adds a scene at the next build position.</summary>
    public void Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene \"{name}\" is registered twice.", nameof(name));
        _scenes.Add((name, build));
    }

    // A loop rather than FindIndex with a lambda: a level's delayed load of its results asks
    // for the name in a frame, and the lambda's capture was that frame's only garbage.
    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Name of the active scene ("" before the first load).</summary>
    public string ActiveSceneName => _engine.ActiveScene?.Name ?? "";

    public bool Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"Scene \"{name}\" does not exist in this build; staying on \"{ActiveSceneName}\".");
            return false;
        }
        PendingIndex = index;
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
        {
            _engine.Log.Error($"No scene at build position {buildIndex}; staying on \"{ActiveSceneName}\".");
            return false;
        }
        PendingIndex = buildIndex;
        return true;
    }

    /// <summary>
    /// Builds the scene now, without making it live, so that a later load of it only swaps it in
    /// (its objects are created and enabled then, as on any load). For a scene whose builder does
    /// not depend on what happens meanwhile (the results screen reads the outcome in its hooks):
    /// a level prepares it at its own load, so the frame that ends the level builds nothing. One
    /// scene is kept prepared; preparing another drops it. False for an unknown name.
    /// </summary>
    public bool Prepare(string name)
    {
        int index = IndexOf(name);
        if (index < 0) return false;
        _engine.PrepareScene(index);
        return true;
    }

    /// <summary>Reloads the active scene by its name.</summary>
    public bool Reload() => Load(ActiveSceneName);

    internal (string Name, Action<Scene> Build) Get(int index) => _scenes[index];
}
