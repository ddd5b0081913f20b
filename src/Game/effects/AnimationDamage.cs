using Kiln;

namespace Tavrin;

/// <summary>
/// A hit flash: hides and shows a set of renderers in whole cycles for a while, and always ends with them shown.
/// </summary>
public class AnimationDamage : Component
{
    private float timer;

    /// <summary>The renderers of a character's body; we draw every model with plain mesh renderers.</summary>
    public MeshRenderer[] skinnedMeshRenderers = [];

    public MeshRenderer[] meshRenderers = [];

    public float time = 1f;

    /// <summary>Each hidden and each shown phase lasts 1 / speed seconds.</summary>
    public float speed = 10f;

    protected override void OnFrame()
    {
        if (timer > 0f)
        {
            timer -= Time.FrameTime;
        }
    }

    /// <summary>The blink sequence as a routine for the caller to start.</summary>
    public IEnumerator<Wait> Play(Action? onCompleted)
    {
        timer = time;
        // With no positive rate a phase would last for ever: there is nothing to blink.
        if (speed > 0f)
        {
            float phase = 1f / speed;
            while (timer > 0f)
            {
                Visible(false);
                yield return Wait.Seconds(phase);
                Visible(true);
                yield return Wait.Seconds(phase);
            }
        }
        onCompleted?.Invoke();
    }

    /// <summary>Starts the blink on this component; the form an author's event list can call.</summary>
    [Callable]
    public void Blink() => StartRoutine(Play(null));

    public void Visible(bool visible)
    {
        Show(skinnedMeshRenderers, visible);
        Show(meshRenderers, visible);
    }

    private static void Show(MeshRenderer[] renderers, bool visible)
    {
        foreach (MeshRenderer r in renderers)
        {
            if (r.Alive())
            {
                r.Enabled = visible;
            }
        }
    }
}
