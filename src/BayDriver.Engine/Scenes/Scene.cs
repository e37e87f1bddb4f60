using BayDriver.Engine.Physics;

namespace BayDriver.Engine.Scenes;

/// <summary>
/// One loaded scene: its root objects, its physics world and the ordered lists of live
/// components the frame steps through. Built by a scene builder, then made live by the engine.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        Index = new ComponentIndex(this);
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    private PhysicsWorld? _physics;

    /// <summary>
    /// The scene's physics, made the first time anything asks (a collider or rigid body coming
    /// live, a query): a Jitter world costs a few hundred kilobytes, and a menu or the results
    /// screen has nothing physical.
    /// </summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>Whether the scene's physics has been made.</summary>
    internal bool HasPhysics => _physics is not null;

    /// <summary>True once the builder has finished and components have been created.</summary>
    public bool IsLive { get; private set; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    internal List<SceneObject> RootList => _roots;

    /// <summary>The per-hook and per-kind lists of components the frame and lookups use.</summary>
    internal ComponentIndex Index { get; }

    internal List<Behaviour> MoveScratch { get; } = [];

    // Lists lent to tree changes that call hooks; a hook may start another change, which takes
    // the next list, so no change allocates once the pool has grown to the deepest nesting.
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Stack<List<Behaviour>> _componentLists = new();

    internal List<SceneObject> RentObjects() => _objectLists.Count > 0 ? _objectLists.Pop() : [];

    internal List<Behaviour> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : [];

    internal void Return(List<SceneObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    internal void Return(List<Behaviour> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    /// <summary>
    /// At the end of its load: a list for each level of the deepest object (and a few more), each
    /// with room for the most children or components any object has (the roots too), so the
    /// tree changes of its frames and its unload borrow these rather than make new ones.
    /// </summary>
    internal void ReserveTreeLists()
    {
        int depth = 0, children = _roots.Count, components = 0, all = 0;
        foreach (var root in _roots) Measure(root, 1, ref depth, ref children, ref components, ref all);
        // A few levels more than now: objects parented during play (a car onto a carrier's deck) go deeper.
        depth += 4;
        while (_objectLists.Count <= depth) _objectLists.Push([]);
        while (_componentLists.Count <= depth) _componentLists.Push([]);
        foreach (var list in _objectLists) list.EnsureCapacity(children);
        foreach (var list in _componentLists) list.EnsureCapacity(components);
        // A move carries its subtree's components along (the spawner moving to the car driven).
        MoveScratch.EnsureCapacity(all);

        static void Measure(SceneObject o, int level, ref int depth, ref int children, ref int components, ref int all)
        {
            depth = Math.Max(depth, level);
            children = Math.Max(children, o.ChildList.Count);
            components = Math.Max(components, o.ComponentList.Count);
            all += o.ComponentList.Count;
            foreach (var child in o.ChildList) Measure(child, level + 1, ref depth, ref children, ref components, ref all);
        }
    }

    /// <summary>Bumped when objects or components are added, removed or moved; renderers rebuild caches on it.</summary>
    public int StructureVersion { get; private set; }

    /// <summary>Raised when an object's active-in-hierarchy state flips (physics and renderer follow it).</summary>
    public event Action<SceneObject, bool>? ObjectActivationChanged;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        obj.SiblingIndex = _roots.Count;
        _roots.Add(obj);
        TagJoined(obj);
        StructureChanged();
        if (parent is not null) obj.SetParent(parent, false);
        return obj;
    }

    /// <summary>Every object, depth first in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.ChildList.Count - 1; i >= 0; i--) stack.Push(o.ChildList[i]);
        }
    }

    /// <summary>The first active object with the tag, in hierarchy order. Allocation-free: components call it every frame.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var set = TagSet(tag);
        for (int i = 0; i < set.Count; i++)
            if (set[i].ActiveInHierarchy) return set[i];
        return null;
    }

    /// <summary>Every active object with the tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        var set = TagSet(tag);
        for (int i = 0; i < set.Count; i++)
            if (set[i].ActiveInHierarchy) list.Add(set[i]);
        return list;
    }

    // The objects of each tag asked for, made by one walk on the first lookup and kept in order after.
    private readonly Dictionary<string, ObjectSet> _byTag = [];

    private ObjectSet TagSet(string tag)
    {
        if (_byTag.TryGetValue(tag, out var set)) return set;
        set = new ObjectSet();
        foreach (var o in AllObjects())
            if (o.Tag == tag) set.Insert(o);
        _byTag.Add(tag, set);
        return set;
    }

    internal bool IndexesTags => _byTag.Count > 0;

    internal void TagJoined(SceneObject o)
    {
        if (_byTag.TryGetValue(o.Tag, out var set)) set.Insert(o);
    }

    internal void TagLeft(SceneObject o, string tag)
    {
        if (_byTag.TryGetValue(tag, out var set)) set.Remove(o);
    }

    /// <summary>The first object with the name, active or not, in hierarchy order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = root.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of a kind on an active object, in hierarchy order. Allocation-free.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        var set = Index.OfKind(typeof(T));
        for (int i = 0; i < set.Count; i++)
            if (set[i].SceneObject.ActiveInHierarchy) return (T)(object)set[i];
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of a kind, in hierarchy order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var set = Index.OfKind(typeof(T));
        for (int i = 0; i < set.Count; i++)
            if (includeInactive || set[i].SceneObject.ActiveInHierarchy) results.Add((T)(object)set[i]);
    }

    /// <summary>
    /// A number that changes whenever a component of the kind joins or leaves the scene or moves in
    /// its order, and on no other change: a cached lookup of that kind is stale when it differs.
    /// </summary>
    public int VersionOf<T>() where T : class => Index.OfKind(typeof(T)).Version;

    /// <summary>
    /// A number that changes whenever any component joins or leaves the scene or moves: while it
    /// holds, every <see cref="VersionOf{T}"/> holds too, so a hot path checks it first.
    /// </summary>
    public int ComponentsVersion => Index.Changes;

    /// <summary>All components of the scene in hierarchy order, then order of adding, by a full walk.</summary>
    internal List<Behaviour> ScanBehaviours() => ScanBehaviours([]);

    /// <summary>The same walk into the caller's list (emptied first), so a load that lends one builds nothing.</summary>
    internal List<Behaviour> ScanBehaviours(List<Behaviour> list)
    {
        list.Clear();
        foreach (var root in _roots) Collect(root, list);
        return list;
    }

    // Depth first in hierarchy order, as AllObjects walks, without its iterator and stack.
    private static void Collect(SceneObject o, List<Behaviour> list)
    {
        foreach (var b in o.ComponentList)
            if (!b.IsDestroyed) list.Add(b);
        foreach (var child in o.ChildList) Collect(child, list);
    }

    /// <summary>How many components the scene has, or its roots kept across loads only: what a load's lists need room for.</summary>
    internal int CountBehaviours(bool survivorsOnly = false)
    {
        int count = 0;
        foreach (var root in _roots)
            if (!survivorsOnly || root.SurvivesLoads) count += Count(root);
        return count;

        static int Count(SceneObject o)
        {
            int n = o.ComponentList.Count;
            foreach (var child in o.ChildList) n += Count(child);
            return n;
        }
    }

    internal void StructureChanged() => StructureVersion++;

    internal void ActivationChanged(SceneObject obj, bool active) => ObjectActivationChanged?.Invoke(obj, active);

    internal void BehaviourWentLive(Behaviour b) => Engine.BehaviourWentLive(b);

    /// <summary>Creates and enables every component whose object is active in hierarchy, walking them by the load's list.</summary>
    internal void GoLive(List<Behaviour> walk)
    {
        IsLive = true;
        foreach (var b in ScanBehaviours(walk))
            b.RefreshLiveState();
        walk.Clear();
    }

    /// <summary>
    /// Disables and destroys every object except the roots marked to survive loads, which go into
    /// <paramref name="survivors"/> (emptied first) in hierarchy order for the next scene to adopt. Their components stay created and
    /// enabled and keep their delayed actions and calls.
    /// </summary>
    internal void Unload(List<SceneObject> survivors)
    {
        survivors.Clear();
        _physics?.BeginClosing();
        // A disable or destroy hook may create objects of its own; they go too.
        var roots = RentObjects();
        for (int guard = 0; guard < 64; guard++)
        {
            bool destroyed = false;
            roots.Clear();
            roots.AddRange(_roots);
            foreach (var root in roots)
            {
                if (root.SurvivesLoads || root.IsDestroyed) continue;
                root.Destroy();
                destroyed = true;
            }
            if (!destroyed) break;
        }
        Return(roots);
        foreach (var root in _roots)
            if (root.SurvivesLoads && !root.IsDestroyed) survivors.Add(root);
        _roots.Clear();
        IsUnloaded = true;
        StructureChanged();
        _physics?.Dispose();
    }

    /// <summary>Destroys everything, survivors included (the engine shuts down).</summary>
    internal void Close()
    {
        for (int guard = 0; guard < 64 && _roots.Count > 0; guard++)
            foreach (var root in _roots.ToArray())
                root.Destroy();
        IsUnloaded = true;
        StructureChanged();
        _physics?.Dispose();
    }

    /// <summary>Whether anything built in the scene is physical (a collider or a rigid body).</summary>
    internal bool NeedsPhysics()
    {
        foreach (var o in AllObjects())
            foreach (var b in o.ComponentList)
                if (b is Collider or Rigidbody) return true;
        return false;
    }

    /// <summary>The roots kept across a load, first in the hierarchy of a scene already built.</summary>
    internal void AdoptFirst(List<SceneObject> survivors)
    {
        if (survivors.Count == 0) return;
        foreach (var root in survivors)
            foreach (var o in Descend(root)) o.Scene = this;
        _roots.InsertRange(0, survivors);
        for (int i = 0; i < _roots.Count; i++) _roots[i].SiblingIndex = i;
        foreach (var root in survivors)
            foreach (var o in Descend(root))
            {
                TagJoined(o);
                foreach (var b in o.ComponentList)
                    if (!b.IsDestroyed) Index.Add(b);
            }
        StructureChanged();
    }

    internal void Adopt(SceneObject root)
    {
        foreach (var o in Descend(root)) o.Scene = this;
        root.SiblingIndex = _roots.Count;
        _roots.Add(root);
        foreach (var o in Descend(root))
        {
            TagJoined(o);
            foreach (var b in o.ComponentList)
                if (!b.IsDestroyed) Index.Add(b);
        }
        StructureChanged();
    }

    private static IEnumerable<SceneObject> Descend(SceneObject root)
    {
        yield return root;
        foreach (var c in root.ChildList)
            foreach (var d in Descend(c)) yield return d;
    }
}
