using Kiln;

namespace Tavrin;

/// <summary>
/// The main camera of the scene a component lives in: the camera on the object tagged "MainCamera", else the first
/// camera switched on. Found through the component's own runtime, so two runtimes never see each other's camera.
/// </summary>
public static class MainCamera
{
    public static Camera? Of(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        Runtime runtime = component.Runtime;
        if (runtime.Scene.FindTagged(Camera.MAIN_TAG)?.Get<Camera>() is { IsOn: true } tagged)
        {
            return tagged;
        }
        IReadOnlyList<Camera> cameras = runtime.Cameras;
        return cameras.Count > 0 ? cameras[0] : null;
    }
}
