using System.Numerics;

namespace Kiln;

/// <summary>
/// A camera rig: once a frame, after every after-frame step (so it sees where everything ended up), it works out a
/// pose in four stages (body, aim, noise, finalize) and moves its own object there; the camera it drives is on that
/// object or below it, and takes the lens. Each stage is optional: a rig without a body stage stays where it is,
/// one without an aim stage keeps the way it faces. A target that is absent or destroyed leaves its stage idle.
/// Extensions on the same object (<see cref="RigExtension"/>) are told after each stage and may change the pose.
/// The first pass after the rig is switched on, and the pass after <see cref="Cut"/>, place the camera without a glide.
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>What the body stage keeps the camera near.</summary>
    public Transform? followTarget;

    /// <summary>What the aim stage turns the camera towards.</summary>
    public Transform? aimTarget;

    public RigLens? lens = new();
    public RigBody? body = new();
    public RigAim? aim = new();
    public RigNoise? noise;

    /// <summary>The camera that takes the lens; when unset, the first camera on the rig's object or below it.</summary>
    public Camera? camera;

    private readonly List<RigExtension> extensions = new();
    private Camera? driven;
    private Vector3 lastNudge;
    private bool cutNext = true;

    /// <summary>The body stage, or null when the rig has none.</summary>
    public RigBody? Body => body;

    /// <summary>The aim stage, or null when the rig has none.</summary>
    public RigAim? Aim => aim;

    /// <summary>The pose of the last pass, as it was written out.</summary>
    public RigPose Pose { get; private set; }

    /// <summary>The camera the last pass drove, or null when there was none.</summary>
    public Camera? DrivenCamera => driven;

    /// <summary>The next pass places and turns the camera at once, without damping (a new shot).</summary>
    public void Cut() => cutNext = true;

    internal void AddExtension(RigExtension extension)
    {
        if (!extensions.Contains(extension))
        {
            extensions.Add(extension);
        }
    }

    internal void RemoveExtension(RigExtension extension) => extensions.Remove(extension);

    protected override void OnEnable()
    {
        cutNext = true;
        RigSystem.Of(Runtime).Join(this);
    }

    protected override void OnDisable() => RigSystem.Of(Runtime).Leave(this);

    /// <summary>One pass of <paramref name="step"/> seconds at the moment <paramref name="time"/>.</summary>
    internal void Advance(float step, double time)
    {
        bool cut = cutNext;
        cutNext = false;
        Transform own = Transform;
        var pose = new RigPose
        {
            rawPosition = own.Position - lastNudge,
            rawRotation = own.Rotation,
            fieldOfView = lens?.fieldOfView ?? DrivenCameraNow()?.fieldOfView ?? 60f,
        };

        if (body is not null && IsLive(followTarget))
        {
            body.Place(ref pose, followTarget!, step, cut);
        }
        Tell(RigStage.Body, ref pose, step);

        if (aim is not null && IsLive(aimTarget))
        {
            aim.Turn(ref pose, aimTarget!, step, cut);
        }
        Tell(RigStage.Aim, ref pose, step);

        if (noise is not null)
        {
            noise.Sway(ref pose, time);
        }
        else
        {
            pose.positionNudge = Vector3.Zero;
        }
        Tell(RigStage.Noise, ref pose, step);

        // The finalize stage settles the pose; what its extensions change after it is settled again before it is written.
        Settle(ref pose, own);
        Tell(RigStage.Finalize, ref pose, step);
        Settle(ref pose, own);

        own.SetPositionAndRotation(pose.FinalPosition, pose.rawRotation);
        lastNudge = pose.positionNudge;
        if (DrivenCameraNow() is { } cam)
        {
            cam.fieldOfView = pose.fieldOfView;
        }
        Pose = pose;
    }

    // What a stage or an extension left unusable (a NaN, a lens shut or turned inside out) falls back to the
    // pose the camera already had, so one bad value cannot blank the view for good.
    private void Settle(ref RigPose pose, Transform own)
    {
        if (!IsFinite(pose.rawPosition))
        {
            pose.rawPosition = own.Position - lastNudge;
        }
        if (!IsFinite(pose.positionNudge))
        {
            pose.positionNudge = Vector3.Zero;
        }
        Quaternion r = pose.rawRotation;
        float length = r.LengthSquared();
        pose.rawRotation = float.IsFinite(length) && length > 1e-12f ? Quaternion.Normalize(r) : own.Rotation;
        if (!float.IsFinite(pose.fieldOfView))
        {
            pose.fieldOfView = DrivenCameraNow()?.fieldOfView ?? 60f;
        }
        pose.fieldOfView = Math.Clamp(pose.fieldOfView, 1f, 179f);
    }

    private void Tell(RigStage stage, ref RigPose pose, float step)
    {
        for (int i = 0; i < extensions.Count; i++)
        {
            RigExtension e = extensions[i];
            if (!e.IsOn)
            {
                continue;
            }
            if (!Runtime.CatchErrors)
            {
                e.RunAfterStage(this, stage, ref pose, step);
                continue;
            }
            // As for a component's own steps: one failing extension is logged and the camera still moves.
            try
            {
                e.RunAfterStage(this, stage, ref pose, step);
            }
            catch (Exception x)
            {
                Runtime.Logger.Error($"{e} failed after the {stage} stage: {x}", e);
            }
        }
    }

    private Camera? DrivenCameraNow()
    {
        if (camera.Alive())
        {
            return driven = camera;
        }
        if (!driven.Alive() || camera is not null)
        {
            driven = FindInTree<Camera>();
        }
        return driven;
    }

    private static bool IsLive(Transform? t) => t is not null && t.Owner.IsAlive;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
