using Kiln;

namespace Tavrin.Tests.Effects;

/// <summary>
/// An empty scene in memory for the effect components: objects are put in one at a time, set up before they come
/// to life as a scene file would set them, and frames can run at any frame time.
/// </summary>
public abstract class EffectTest : GameTest
{
    protected EffectTest()
    {
        Boot(inMemory: true, scenes: ("Effects", _ => { }));
    }

    /// <summary>Places a new object at the scene's root (or under <paramref name="parent"/>) after <paramref name="setup"/>.</summary>
    protected SceneObject Put(string name, Action<SceneObject>? setup = null, Transform? parent = null)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        setup?.Invoke(o);
        Runtime.Place(o, parent);
        return o;
    }

    protected void Frames(int count, float frameTime)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(frameTime);
        }
    }
}
