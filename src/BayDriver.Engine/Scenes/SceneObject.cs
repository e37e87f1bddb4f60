using System.Numerics;

namespace BayDriver.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a place in the hierarchy, a pose and its
/// components. Objects are made through <see cref="Scene.CreateObject"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Behaviour> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Tag used by lookups and trigger filters; "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            if (IsDestroyed) return;
            Scene.TagLeft(this, old);
            Scene.TagJoined(this);
        }
    }

    private string _tag = "Untagged";

    public Scene Scene { get; internal set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    public IReadOnlyList<Behaviour> Components => _components;

    internal List<Behaviour> ComponentList => _components;

    /// <summary>Place among its siblings (or the scene's roots), kept as the lists change.</summary>
    internal int SiblingIndex { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>Marked objects (roots only) move to the next scene when a scene loads.</summary>
    public bool SurvivesLoads { get; private set; }

    public GameEngine Engine => Scene.Engine;

    public override string ToString() => Name;

    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (fields set before it goes live).</summary>
    public T AddComponent<T>(T component) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' has been destroyed; {component.GetType().Name} cannot be added to it.");
        if (component.SceneObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already on '{component.SceneObject.Name}'.");
        component.Attach(this);
        _components.Add(component);
        Scene.Index.Add(component);
        Scene.StructureChanged();
        component.RefreshLiveState();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of a kind on this object or its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of a kind on this object and under it.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children)
            child.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of a kind on this object or any parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>This object or a descendant with the given name, depth first.</summary>
    public SceneObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var child in _children)
        {
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object (and so its children).</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshHierarchyState();
    }

    public void DontDestroyOnLoad()
    {
        if (Parent is not null) SetParent(null, true);
        SurvivesLoads = true;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent is not null)
        {
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
            if (parent.Scene != Scene) throw new InvalidOperationException($"'{Name}' and '{parent.Name}' are in different scenes.");
        }
        Vector3 worldPos = Transform.Position;
        Quaternion worldRot = Transform.Rotation;
        // The subtree's components move in every list they are in: out at the old place, in at the new.
        // No hook runs until the move is done, so the scene's one scratch list serves.
        var moved = Scene.MoveScratch;
        moved.Clear();
        CollectSubtreeComponents(moved);
        foreach (var c in moved) Scene.Index.Remove(c);
        var movedObjects = Scene.RentObjects();
        if (Scene.IndexesTags) CollectSubtree(movedObjects);
        foreach (var o in movedObjects) Scene.TagLeft(o, o.Tag);
        LeaveSiblings();
        int version = Transform.Version;
        Parent = parent;
        Transform.KeepVersionAcross(version, parent?.Transform);
        var siblings = parent is not null ? parent._children : Scene.RootList;
        SiblingIndex = siblings.Count;
        siblings.Add(this);
        foreach (var c in moved) Scene.Index.Add(c);
        moved.Clear();
        foreach (var o in movedObjects) Scene.TagJoined(o);
        Scene.Return(movedObjects);
        if (keepWorldPose)
            Transform.SetPositionAndRotation(worldPos, worldRot);
        else
            Transform.Touch();
        Scene.StructureChanged();
        RefreshHierarchyState();
    }

    /// <summary>
    /// Removes the object and its children from the scene: components are disabled and destroyed
    /// at once; running steps skip them from then on.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var scene = Scene;
        var children = scene.RentObjects();
        children.AddRange(_children);
        foreach (var child in children)
            child.Destroy();
        scene.Return(children);
        bool wasActive = ActiveInHierarchy;
        ActiveInHierarchy = false;
        var components = scene.RentComponents();
        components.AddRange(_components);
        foreach (var c in components)
            c.RefreshLiveState();
        if (wasActive) Scene.ActivationChanged(this, false);
        IsDestroyed = true;
        components.Clear();
        components.AddRange(_components);
        foreach (var c in components)
            c.DestroyNow();
        scene.Return(components);
        Scene.TagLeft(this, _tag);
        LeaveSiblings();
        Scene.StructureChanged();
    }

    private void LeaveSiblings()
    {
        var siblings = Parent is not null ? Parent._children : Scene.RootList;
        int at = SiblingIndex < siblings.Count && siblings[SiblingIndex] == this ? SiblingIndex : siblings.IndexOf(this);
        if (at < 0) return;
        siblings.RemoveAt(at);
        for (int i = at; i < siblings.Count; i++) siblings[i].SiblingIndex = i;
    }

    private void CollectSubtree(List<SceneObject> list)
    {
        list.Add(this);
        foreach (var child in _children) child.CollectSubtree(list);
    }

    private void CollectSubtreeComponents(List<Behaviour> list)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed) list.Add(c);
        foreach (var child in _children) child.CollectSubtreeComponents(list);
    }

    internal void RemoveComponent(Behaviour component)
    {
        _components.Remove(component);
        Scene.StructureChanged();
    }

    /// <summary>
    /// Brings active-in-hierarchy in line after a change of this object's flag or parent. The
    /// whole subtree takes its new state first and only then do components hear of it, in
    /// hierarchy order, so a parent's enable hook already sees its children active.
    /// </summary>
    internal void RefreshHierarchyState()
    {
        bool now = _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return; // then no child changes either
        // Hooks below may change the tree again, so each change borrows lists of its own.
        var scene = Scene;
        var changed = scene.RentObjects();
        var components = scene.RentComponents();
        Flip(now, changed);
        foreach (var o in changed)
        {
            // A hook earlier in the list may have flipped this one back; that change told its own.
            if (o.ActiveInHierarchy != now) continue;
            components.Clear();
            components.AddRange(o._components);
            foreach (var c in components)
                c.RefreshLiveState();
            if (o.ActiveInHierarchy == now) o.Scene.ActivationChanged(o, now);
        }
        scene.Return(components);
        scene.Return(changed);
    }

    private void Flip(bool now, List<SceneObject> changed)
    {
        bool mine = now && _activeSelf && !IsDestroyed;
        if (mine == ActiveInHierarchy) return;
        ActiveInHierarchy = mine;
        changed.Add(this);
        foreach (var child in _children)
            child.Flip(mine, changed);
    }
}
