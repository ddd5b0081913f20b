using System.Numerics;

namespace Kiln;

/// <summary>
/// Level of detail: of several sets of renderers (most detailed first), shows the first whose
/// <see cref="DetailLevel.minScreenShare"/> the object reaches as seen by the main camera, and none when it is
/// smaller than every level's share. <see cref="size"/> is the object's height in world units.
/// </summary>
public sealed class DetailLevels : Component
{
    public List<DetailLevel> levels = new();

    public float size = 1f;

    /// <summary>The level showing, or -1 when none does.</summary>
    public int Current { get; private set; } = -2;

    /// <summary>The share of the screen's height the object fills through <paramref name="camera"/>.</summary>
    public float ScreenShare(Camera camera)
    {
        if (camera.orthographic)
        {
            return camera.orthographicSize > 0f ? size / (2f * camera.orthographicSize) : 1f;
        }
        float depth = Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);
        if (depth <= 1e-4f)
        {
            return 1f;
        }
        return size / (2f * depth * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
    }

    public int Choose(float share)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            if (share >= levels[i].minScreenShare)
            {
                return i;
            }
        }
        return -1;
    }

    protected override void OnAfterFrame()
    {
        if (Runtime.MainCamera is not { } camera)
        {
            return;
        }
        int chosen = Choose(ScreenShare(camera));
        if (chosen == Current)
        {
            return;
        }
        Current = chosen;
        for (int i = 0; i < levels.Count; i++)
        {
            foreach (MeshRenderer r in levels[i].renderers)
            {
                if (r.Alive() && r.Enabled != (i == chosen))
                {
                    r.Enabled = i == chosen;
                }
            }
        }
    }
}
