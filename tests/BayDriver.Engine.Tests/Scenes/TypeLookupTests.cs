/*
 * Compares the scene's lookups by type and tag, and its update and late-update lists, with answers
 * worked out from a plain walk of the same tree. A seeded random run creates, moves, hides, retags
 * and destroys objects for 400 steps, and Check repeats the comparison at intervals through Same
 * and Members. A separate test watches the version number of a type, which must change with that
 * type's members and stay put for others.
 */
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Engine.Tests.Scenes;

/// <summary>Lookups by kind and by tag and the step lists answer as a full walk of the tree would, whatever the tree went through.</summary>
public class TypeLookupTests
{
    private interface IMark;
    private class KindA : Behaviour
    {
        /// <summary>
        /// An empty body is enough: overriding the hook is what puts KindA, and KindB through it,
        /// in the update list.
        /// </summary>
        protected internal override void OnUpdate() { }
    }
    private sealed class KindB : KindA, IMark;
    private sealed class KindC : Behaviour, IMark
    {
        protected internal override void OnLateUpdate() { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Lookups_match_a_full_walk_on_random_trees(int seed)
    {
        var rng = new Random(seed);
        var engine = TestEngine.WithScene(_ => { });
        var scene = engine.ActiveScene!;
        // Ask for some kinds before the tree exists and the rest after, so both ways of filling are used.
        _ = scene.FindObjectOfType<KindA>();
        _ = scene.FindObjectOfType<IMark>();
        _ = scene.FindWithTag("A");
        var objects = new List<SceneObject>();
        Behaviour NewComponent() => rng.Next(5) switch
        {
            0 => new KindA(),
            1 => new KindB(),
            2 => new KindC(),
            3 => new Label(),
            _ => new Button(),
        };

        for (int step = 0; step < 400; step++)
        {
            // Worked out anew each step, since a destroyed object must not be picked again.
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            var pick = live.Count > 0 ? live[rng.Next(live.Count)] : null;
            // With nothing live the step has to be a creation; cases 2 to 6 rely on a non-null
            // pick.
            switch (pick is null ? 0 : rng.Next(8))
            {
                case 0:
                case 1:
                    var parent = pick is not null && rng.Next(3) > 0 ? pick : null;
                    var o = scene.CreateObject("o" + step, parent);
                    objects.Add(o);
                    for (int k = rng.Next(3); k > 0; k--) o.AddComponent(NewComponent());
                    break;
                case 2:
                    pick!.AddComponent(NewComponent());
                    break;
                case 3:
                    // One time in three the whole object goes, otherwise a single random component
                    // if it has one.
                    if (rng.Next(3) == 0) pick!.Destroy();
                    else if (pick!.Components.Count > 0) pick.Components[rng.Next(pick.Components.Count)].Destroy();
                    break;
                case 4:
                    var to = live[rng.Next(live.Count)];
                    bool inside = false;
                    // Walks from the target up to its root. If pick is on that path, or is the
                    // target, hanging it there would close a loop, so it becomes a root instead.
                    for (var p = to; p is not null; p = p.Parent) inside |= p == pick;
                    pick!.SetParent(inside || rng.Next(4) == 0 ? null : to);
                    break;
                case 5:
                    pick!.SetActive(!pick.ActiveSelf);
                    break;
                case 6:
                    pick!.Tag = Tags[rng.Next(Tags.Length)];
                    break;
                default:
                    engine.Update(TestEngine.Frame);
                    break;
            }
            if (step == 100)
            {
                _ = scene.FindObjectOfType<Button>();
                _ = scene.FindWithTag("B");
            }
            // Step 399 is not a multiple of 10 and is named so that the final tree is checked too.
            if (step % 10 == 0 || step == 399) Check(scene);
        }
    }

    private static readonly string[] Tags = ["A", "B", "Untagged"];

    private static void Check(Scene scene)
    {
        var all = scene.ScanBehaviours();
        Same<KindA>(scene, all);
        Same<KindB>(scene, all);
        Same<IMark>(scene, all);
        Same<Button>(scene, all);
        Same<UiElement>(scene, all);
        // No filter on active objects here: hidden components stay in the list, in tree order.
        Assert.Equal(all.Where(b => b is KindA), Members(scene.Index.Of(Hook.Update)));
        var objects = scene.AllObjects().ToList();
        foreach (var tag in Tags)
        {
            var active = objects.Where(o => o.ActiveInHierarchy && o.Tag == tag).ToList();
            Assert.Equal(active, scene.FindAllWithTag(tag));
            Assert.Same(active.FirstOrDefault(), scene.FindWithTag(tag));
        }
        Assert.Equal(all.Where(b => b is KindC), Members(scene.Index.Of(Hook.LateUpdate)));
    }

    /// <summary>
    /// Compares order as well as content. When nothing matches, FirstOrDefault gives null and the
    /// scene must answer null too.
    /// </summary>
    private static void Same<T>(Scene scene, List<Behaviour> all) where T : class
    {
        var every = all.OfType<T>().ToList();
        var active = all.Where(b => b.SceneObject.ActiveInHierarchy).OfType<T>().ToList();
        Assert.Equal(every, scene.FindObjectsOfType<T>(includeInactive: true));
        Assert.Equal(active, scene.FindObjectsOfType<T>());
        Assert.Same(active.FirstOrDefault(), scene.FindObjectOfType<T>());
    }

    private static IEnumerable<Behaviour> Members(ComponentSet set)
    {
        for (int i = 0; i < set.Count; i++) yield return set[i];
    }

    [Fact]
    public void A_kind_version_moves_only_with_a_change_among_that_kind()
    {
        var engine = TestEngine.WithScene(scene =>
        {
            scene.CreateObject("a").AddComponent<KindA>();
            scene.CreateObject("c").AddComponent<KindC>();
        });
        var scene = engine.ActiveScene!;
        int a = scene.VersionOf<KindA>();
        int mark = scene.VersionOf<IMark>();
        var other = scene.CreateObject("x");
        other.AddComponent<Label>();
        // Even a move under the KindA object must leave both numbers alone, as only an object with
        // a Label is affected.
        other.SetParent(scene.Find("a"));
        other.Destroy();
        Assert.Equal(a, scene.VersionOf<KindA>());
        Assert.Equal(mark, scene.VersionOf<IMark>());
        // KindB derives from KindA and implements IMark, so one new component moves both numbers.
        scene.CreateObject("b").AddComponent<KindB>();
        Assert.NotEqual(a, scene.VersionOf<KindA>());
        Assert.NotEqual(mark, scene.VersionOf<IMark>());
    }
}
