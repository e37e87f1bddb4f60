using System.Reflection;
using BayDriver.Engine.UI;

namespace BayDriver.Engine.Scenes;

/// <summary>
/// A scene's lists of components: one per walked hook (only the kinds that override it) and one
/// per kind that lookups ask for, each in hierarchy order and kept so as components are added,
/// destroyed and moved. A kind's list is made by one scan of the scene the first time it is asked
/// for; from then on a change costs the lists it touches.
/// </summary>
internal sealed class ComponentIndex
{
    private static readonly string[] HookNames = ["OnFixedStep", "OnUpdate", "OnLateUpdate", "OnGui", "OnApplicationQuit"];
    private static readonly Type[][] HookParameters = [[], [], [], [typeof(Gui)], []];

    private readonly Scene _scene;
    private readonly ComponentSet[] _hooks = new ComponentSet[HookNames.Length];
    private readonly Dictionary<Type, ComponentSet> _byKind = [];
    // For each concrete component type, the lists its components belong to. A new kind asked for
    // joins the lists of the types already seen that it takes in, so what a load worked out holds
    // after the window's lookups of its own kinds at the load.
    private readonly Dictionary<Type, ComponentSet[]> _membership = [];
    private readonly List<Type> _joining = [];

    public ComponentIndex(Scene scene)
    {
        _scene = scene;
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new ComponentSet();
    }

    public ComponentSet Of(Hook hook) => _hooks[(int)hook];

    public ComponentSet OfKind(Type kind)
    {
        if (_byKind.TryGetValue(kind, out var set)) return set;
        set = new ComponentSet();
        foreach (var o in _scene.AllObjects())
            foreach (var b in o.ComponentList)
                if (!b.IsDestroyed && kind.IsInstanceOfType(b)) set.Insert(b);
        _byKind.Add(kind, set);
        foreach (var type in _membership.Keys)
            if (kind.IsAssignableFrom(type)) _joining.Add(type);
        foreach (var type in _joining) _membership[type] = [.. _membership[type], set];
        _joining.Clear();
        return set;
    }

    /// <summary>
    /// Makes the lists of every kind <paramref name="other"/> has been asked for: a scene built
    /// ahead of its load gets the lookups the live one used, so its swap and first frames build none.
    /// The lists hold the same members in the same order as lists made later would.
    /// </summary>
    public void AskKindsOf(ComponentIndex other)
    {
        foreach (var kind in other._byKind.Keys) OfKind(kind);
    }

    /// <summary>Bumped by every component added to or removed from the lists (a move is both).</summary>
    public int Changes { get; private set; }

    public void Add(Behaviour b)
    {
        Changes++;
        foreach (var set in MembershipOf(b.GetType())) set.Insert(b);
    }

    public void Remove(Behaviour b)
    {
        Changes++;
        var type = b.GetType();
        if (_membership.TryGetValue(type, out var sets))
        {
            foreach (var set in sets) set.Remove(b);
            return;
        }
        // Not worked out since a kind was last asked for: out of every list it can be in, with
        // nothing kept (an unload removes each type once, and only the live scene adds again).
        int hooks = _scene.Engine.HooksOf(type);
        for (int i = 0; i < _hooks.Length; i++)
            if ((hooks & (1 << i)) != 0) _hooks[i].Remove(b);
        foreach (var (kind, set) in _byKind)
            if (kind.IsAssignableFrom(type)) set.Remove(b);
    }

    /// <summary>
    /// Works out the lists of every component type in the scene now (after the load's lookups
    /// made their kinds' lists), so a component of those types coming or going later builds none.
    /// </summary>
    public void PrepareMemberships(List<Behaviour> components)
    {
        foreach (var b in components) MembershipOf(b.GetType());
    }

    private ComponentSet[] MembershipOf(Type type)
    {
        if (_membership.TryGetValue(type, out var sets)) return sets;
        var list = new List<ComponentSet>();
        var hooks = _scene.Engine.HooksOf(type);
        for (int i = 0; i < _hooks.Length; i++)
            if ((hooks & (1 << i)) != 0) list.Add(_hooks[i]);
        foreach (var (kind, set) in _byKind)
            if (kind.IsAssignableFrom(type)) list.Add(set);
        sets = [.. list];
        _membership.Add(type, sets);
        return sets;
    }

    /// <summary>The walked hooks a component type overrides, one bit per <see cref="Hook"/>.</summary>
    public static int OverriddenHooks(Type type)
    {
        int mask = 0;
        for (int i = 0; i < HookNames.Length; i++)
        {
            var m = type.GetMethod(HookNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, HookParameters[i]);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                mask |= 1 << i;
        }
        return mask;
    }
}
