using System.Numerics;
using Kiln;

/// <summary>
/// Shakes a camera's transform around its resting local position for a while, on request. While it rests it holds
/// the transform there. The player may turn shaking off (stored setting "camera-shake" = 0, or <see cref="Allowed"/>).
/// </summary>
public class Shaker : Component
{
    /// <summary>The stored setting that allows shaking: 1 (or absent) allows it, 0 turns it off.</summary>
    public const string SHAKE_SETTING = "camera-shake";

    private static readonly RuntimeSlot<Shaker> lastMade = new();

    /// <summary>
    /// The last shaker made, for components that shake the camera without a reference: one per runtime (the runtime
    /// that last ran on this thread), named as the game's rules name the field.
    /// </summary>
#pragma warning disable IDE1006
    public static Shaker? instance => lastMade.Value;
#pragma warning restore IDE1006

    private Vector3 originalPos;
    private bool allowed = true;

    public Transform? cam;
    public float duration;
    public float amount = 0.7f;
    public float decreaseFactor = 1f;

    /// <summary>
    /// Whether shakes are shown; read from the stored settings when the shaker is made. Turning it off ends a shake
    /// under way, and later requests are ignored until it is turned on again.
    /// </summary>
    public bool Allowed
    {
        get => allowed;
        set
        {
            allowed = value;
            if (!value)
            {
                duration = 0f;
            }
        }
    }

    protected override void OnCreate()
    {
        lastMade[Runtime] = this;
        allowed = Runtime.Settings.Read(SHAKE_SETTING, 1) != 0;
    }

    protected override void OnEnable()
    {
        if (cam is not null)
        {
            originalPos = cam.LocalPosition;
        }
    }

    /// <summary>Starts a shake of <paramref name="duration"/> seconds and radius <paramref name="amount"/>, replacing any under way.</summary>
    public void Shake(float duration, float amount)
    {
        if (!allowed)
        {
            return;
        }
        this.duration = duration;
        this.amount = amount;
    }

    /// <summary>Starts a shake of <paramref name="duration"/> seconds at the present amount (for event lists, which pass one value).</summary>
    [Callable]
    public void Shake(float duration) => Shake(duration, amount);

    protected override void OnFrame()
    {
        // With nothing to shake there is nothing to hold either.
        if (cam is null || !cam.Owner.IsAlive)
        {
            return;
        }
        if (duration > 0f)
        {
            cam.LocalPosition = originalPos + InsideUnitSphere() * amount;
            duration -= Time.FrameTime * decreaseFactor;
        }
        else
        {
            duration = 0f;
            cam.LocalPosition = originalPos;
        }
    }

    private Vector3 InsideUnitSphere()
    {
        SharedRandom random = Runtime.Random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
