namespace Kiln.Core;

/// <summary>
/// An engine service that takes part in the frame (physics, the camera rig). Each hook runs at its point of the
/// frame, after the components' own steps for that point.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>One fixed step, after every component's physics-step callback.</summary>
    void PhysicsStep(float step)
    {
    }

    /// <summary>After every after-frame step.</summary>
    void AfterFrame()
    {
    }

    /// <summary>Before the end-of-frame destructions.</summary>
    void BeforeEndOfFrame()
    {
    }

    /// <summary>After the end-of-frame destructions.</summary>
    void EndOfFrame()
    {
    }

    /// <summary>Last of all in a frame, after every system's end-of-frame work: what a system let run beside the frame is done here.</summary>
    void FrameDone()
    {
    }

    /// <summary>After a new scene became the active one, before its objects are created.</summary>
    void SceneChanged(Scene scene)
    {
    }
}
