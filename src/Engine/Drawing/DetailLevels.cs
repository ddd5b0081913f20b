using System.Numerics;

namespace Kiln;

/// <summary>
/// Level of detail: of several sets of renderers (most detailed first), shows the first whose
/// <see cref="DetailLevel.minScreenShare"/> the object reaches as seen by the main camera, and none when it is
/// smaller than every level's share. <see cref="size"/> is the object's height in world units. A level forced by
/// <see cref="Force"/> shows whatever the camera sees, until <see cref="Release"/>.
/// </summary>
public sealed class DetailLevels : Component
{
    public List<DetailLevel> levels = new();

    public float size = 1f;

    /// <summary>The level showing, or -1 when none does.</summary>
    public int Current { get; private set; } = -2;

    /// <summary>The level forced by <see cref="Force"/>, or -1 while the camera chooses.</summary>
    public int Forced { get; private set; } = -1;

    /// <summary>
    /// Shows <paramref name="level"/> from now on, whatever the object's size on screen; a level past the last shows
    /// the last, and a negative one hands the choice back to the camera.
    /// </summary>
    public void Force(int level)
    {
        Forced = level < 0 || levels.Count == 0 ? -1 : Math.Min(level, levels.Count - 1);
        if (Forced >= 0)
        {
            Show(Forced);
        }
    }

    /// <summary>Lets the camera choose the level again.</summary>
    public void Release() => Forced = -1;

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
        if (Forced >= 0)
        {
            Show(Math.Min(Forced, levels.Count - 1));
            return;
        }
        if (Runtime.MainCamera is not { } camera)
        {
            return;
        }
        Show(Choose(ScreenShare(camera)));
    }

    private void Show(int chosen)
    {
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
