using Kiln;

/// <summary>
/// A component base that keeps one live instance of <typeparamref name="T"/>: it finds it in the scene on demand,
/// and a second one gives itself up at creation.
/// </summary>
public class Singleton<T> : Component where T : Component
{
    private static readonly RuntimeSlot<T> instance = new();

    public static T? Instance
    {
        get
        {
            // The runtime that last ran here: a static has no runtime of its own to ask.
            if (ThreadRuntime.Here is not { } runtime)
            {
                return null;
            }
            T? held = instance[runtime];
            if (!held.Alive())
            {
                held = runtime.Scene.FindFirst<T>();
                instance[runtime] = held;
            }
            if (held is null)
            {
                runtime.Logger.Error("Singleton<" + typeof(T).FullName + "> instance has been not found.");
            }
            return held;
        }
    }

    protected override void OnCreate() => Claim(logDuplicate: false);

    protected override void OnEditorChange() => Claim(logDuplicate: true);

    private void Claim(bool logDuplicate)
    {
        T? held = instance[Runtime];
        if (!held.Alive())
        {
            instance[Runtime] = this as T;
        }
        else if (!ReferenceEquals(held, this))
        {
            if (logDuplicate)
            {
                Log.Error("Singleton<" + GetType().FullName + "> already has an instance on scene. Component will be destroyed.", this);
            }
            DestroySelf();
        }
    }

    /// <summary>Removes this component (not its object): at the end of the frame in play, at once in an authoring tool.</summary>
    public void DestroySelf()
    {
        if (Runtime.IsPlaying)
        {
            Destroy();
        }
        else
        {
            DestroyNow();
        }
    }
}
