/*
 * Compares the scene's FindFirst and FindAll with Walk, a plain recursive walk from the roots,
 * while a seeded random run changes the scene. The long test makes six random picks in each of 40
 * frames and compares after each pick, then again after the frame, when requested destructions
 * have had their turn. AssertAgree also counts hits and misses in found and missed, which the test
 * reads at the end to show that both outcomes occurred. The short test pins the empty and inactive
 * cases by hand.
 */
namespace Kiln.Tests.Core;

/// <summary>
/// A scene search answers a type the scene holds none of without walking it: after any mix of making, copying,
/// adding, removing, destroying (at the end of the frame, at once, from inside destroyed steps), switching off and
/// moving objects, every search gives exactly what a walk of the whole scene gives.
/// </summary>
public class SceneSearchTests : EngineTest
{
    private interface IFlag;

    private class Marker : Component;

    /// <summary>
    /// Deriving from Marker makes one component count for two searched types: a search for Marker
    /// must return it too.
    /// </summary>
    private sealed class SubMarker : Marker;

    private sealed class Other : Component, IFlag;

    /// <summary>Adds a marker to another object as it is destroyed, and gives up its own object's other one as it goes off.</summary>
    private sealed class Joiner : Component
    {
        [RuntimeOnly]
        public SceneObject? target;

        /// <summary>
        /// Takes a component off the object while that object's own steps are running, so the
        /// scene's record of types changes in the middle of a teardown or a switch-off.
        /// </summary>
        protected override void OnDisable() => Get<Other>()?.DestroyNow();

        protected override void OnDestroyed()
        {
            // A target that is dead or already due to be destroyed gets nothing; otherwise a
            // Marker turns up on another object from inside a destroyed step.
            if (target is { IsAlive: true, IsDestroyRequested: false })
            {
                target.Add<Marker>();
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SearchesAgreeWithAWalkOfTheWholeSceneWhateverHappened(int seed)
    {
        // The seed makes a failing run repeatable, as long as the order of draws stays the same;
        // Any draws from this generator too, once for each living object.
        var random = new Random(seed);
        var made = new List<SceneObject>();
        SceneObject full = SceneObject.CreateTemplate("Full");
        full.Add<Marker>();
        full.Add<Other>();
        SceneObject inner = SceneObject.CreateTemplate("Inner");
        inner.Add<SubMarker>();
        inner.Transform.SetParent(full.Transform, keepWorld: false);
        SceneObject bare = SceneObject.CreateTemplate("Bare");
        SceneObject off = SceneObject.CreateTemplate("Off");
        // A switched-off component on a child, so that copies of Bare bring in an Other that sits
        // below an object with no components of its own.
        off.Add<Other>().Enabled = false;
        off.Transform.SetParent(bare.Transform, keepWorld: false);
        SceneObject[] templates = [full, bare];

        SceneObject? Any() => made.Where(o => o.IsAlive).OrderBy(_ => random.Next()).FirstOrDefault();

        for (int frame = 0; frame < 40; frame++)
        {
            for (int op = 0; op < 6; op++)
            {
                // Null while nothing is alive, as in the first pass. The guarded cases then match
                // nothing and the pick passes without a change; only making and copying can go
                // ahead.
                SceneObject? some = Any();
                switch (random.Next(9))
                {
                    case 0:
                        made.Add(CreateObject($"Made {frame}.{op}"));
                        break;
                    case 1 when some is not null:
                        Component added = random.Next(4) switch
                        {
                            0 => some.Add<Marker>(),
                            1 => some.Add<SubMarker>(),
                            2 => some.Add<Other>(),
                            _ => some.Add<Joiner>(j => j.target = Any()),
                        };
                        break;
                    case 2:
                        SceneObject copy = Runtime.Copy(templates[random.Next(2)], random.Next(2) == 0 ? null : some?.Transform);
                        made.Add(copy);
                        // The templates are one level deep, so the copy and its direct children
                        // are all the objects it brought; without this line the children would not
                        // be picked for later operations.
                        made.AddRange(copy.Transform.Children.Select(c => c.Owner));
                        break;
                    case 3 when some is not null:
                        // Only a request: the object goes at the end of the frame, so the
                        // comparisons before then run with it still waiting.
                        some.Destroy();
                        break;
                    case 4 when some is not null:
                        some.DestroyNow();
                        break;
                    case 5 when some is not null && some.Components.Count > 0:
                        some.Components[random.Next(some.Components.Count)].Destroy();
                        break;
                    case 6 when some is not null:
                        some.IsActive = !some.IsActive;
                        break;
                    // A parent from below the moved object would close the tree into a loop, so
                    // such a pair is skipped. One move in three goes to the root instead.
                    case 7 when some is not null && Any() is { } parent && !parent.Transform.IsChildOf(some.Transform):
                        some.Transform.SetParent(random.Next(3) == 0 ? null : parent.Transform);
                        break;
                    case 8 when some is not null && some.Components.Count > 0:
                        Component c = some.Components[random.Next(some.Components.Count)];
                        // Walk takes no notice of Enabled, so the searches must go on returning a
                        // component that is switched off; only an inactive object hides it.
                        c.Enabled = !c.Enabled;
                        break;
                }
                AssertSearchesAgree();
            }
            Frames(1);
            AssertSearchesAgree();
        }
        // Both answers came up: searches that found something and searches of a scene that held none of the type.
        Assert.True(found > 0 && missed > 0, $"found {found}, missed {missed}");
    }

    [Fact]
    public void ASceneWithNoneOfATypeFindsNoneAndOneWithAnOffCopyFindsItOnlyWhenAskedToLookThere()
    {
        SceneObject o = CreateObject("Holder");
        Assert.Null(Runtime.Scene.FindFirst<Marker>());
        Assert.Empty(Runtime.Scene.FindAll<IFlag>(includeInactive: true));

        o.Add<Other>();
        o.IsActive = false;
        Assert.Empty(Runtime.Scene.FindAll<IFlag>());
        Assert.Single(Runtime.Scene.FindAll<IFlag>(includeInactive: true));

        // Takes effect without a frame, so the next search must already come back empty.
        o.DestroyNow();
        Assert.Empty(Runtime.Scene.FindAll<IFlag>(includeInactive: true));
    }

    private void AssertSearchesAgree()
    {
        AssertAgree<Marker>();
        AssertAgree<SubMarker>();
        AssertAgree<Other>();
        AssertAgree<IFlag>();
        AssertAgree<Joiner>();
    }

    private int found;
    private int missed;

    private void AssertAgree<T>() where T : class
    {
        Scene scene = Runtime.Scene;
        T? first = scene.FindFirst<T>();
        // Compares by reference, and two nulls agree, so a miss is checked as strictly as a hit.
        Assert.Same(Walk<T>(scene, includeInactive: false).FirstOrDefault(), first);
        // Counts only the search of active objects, once per type and comparison.
        _ = first is null ? missed++ : found++;
        Assert.Equal(Walk<T>(scene, includeInactive: false), scene.FindAll<T>());
        Assert.Equal(Walk<T>(scene, includeInactive: true), scene.FindAll<T>(includeInactive: true));
    }

    /// <summary>Every T on the scene's objects in scene order, the long way.</summary>
    private static List<T> Walk<T>(Scene scene, bool includeInactive) where T : class
    {
        var found = new List<T>();
        void Below(SceneObject o)
        {
            // Returning here skips the children as well: an inactive object hides its whole
            // subtree.
            if (!includeInactive && !o.IsActive)
            {
                return;
            }
            // A component flagged as destroyed does not count even if it still stands in the list.
            // OfType also matches subclasses and interfaces, as the searches must.
            found.AddRange(o.Components.Where(c => !c.destroyed).OfType<T>());
            // An object's own components come before those of its children. This order matters,
            // because the lists are compared element by element.
            foreach (Transform child in o.Transform.Children)
            {
                Below(child.Owner);
            }
        }
        foreach (SceneObject root in scene.Roots)
        {
            Below(root);
        }
        return found;
    }
}
