using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>Spins its object at a steady rate about its own axes.</summary>
public class Rotate : Component
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 speed;

    public bool onUpdate = true;

    protected override void OnFrame()
    {
        if (onUpdate)
        {
            Play();
        }
    }

    public void Play() => Transform.Turn(speed * Time.FrameTime);
}
