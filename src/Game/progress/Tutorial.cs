using Kiln;

namespace Tavrin;

/// <summary>
/// The source of the tutorial hint for the level's way of control: <see cref="Get"/> gives the hint's template and
/// where it belongs, <see cref="Clean"/> takes every hint shown under this object away at once.
/// </summary>
public class Tutorial : ExtendedBehaviour
{
    public enum Controls
    {
        Tap = 0,
        Swerve = 1,
    }

    // The resource folder of the hint templates, under the name the rest of the game knows it by.
#pragma warning disable IDE1006
    private const string path = "GameObjects/Tutorials/Prefabs/";
#pragma warning restore IDE1006

    public Controls controls;

    /// <summary>The hint's template (absent when its resource is missing) and the transform to show it under.</summary>
    public (SceneObject? Template, Transform? Parent) Get() => controls switch
    {
        Controls.Tap => (Runtime.Resources.Load<SceneObject>(path + "Tap"), Transform),
        Controls.Swerve => (Runtime.Resources.Load<SceneObject>(path + "Swerve"), Transform),
        _ => (null, null),
    };

    [Callable]
    public void Clean() => DestroyChilds(Transform, true);
}
