using System.Numerics;
using Kiln;

namespace Stonepath.App;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 90f;

    protected override void OnFrame() => Transform.Turn(new Vector3(0f, degreesPerSecond * Time.FrameTime, 0f));
}
