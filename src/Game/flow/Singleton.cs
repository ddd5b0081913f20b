using Kiln;

/// <summary>
/// A component base that keeps one live instance of <typeparamref name="T"/>: it finds it in the scene on demand,
/// and a second one gives itself up at creation.
/// </summary>
public class Singleton<T> : Component where T : Component
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (!Tavrin.Registration.IsLive(instance))
            {
                instance = Runtime.CurrentOrNull?.Scene.FindFirst<T>();
            }
            if (instance is null)
            {
                Log.Error("Singleton<" + typeof(T).FullName + "> instance has been not found.");
            }
            return instance;
        }
    }

    protected override void OnCreate() => Claim(logDuplicate: false);

    protected override void OnEditorChange() => Claim(logDuplicate: true);

    private void Claim(bool logDuplicate)
    {
        if (!Tavrin.Registration.IsLive(instance))
        {
            instance = this as T;
        }
        else if (!ReferenceEquals(instance, this))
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
