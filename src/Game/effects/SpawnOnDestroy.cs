using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Leaves a copy of a template where its object is destroyed during play, then raises its event. A run restart
/// (which reloads the scene) and quitting cancel it, so the scene's own teardown leaves nothing behind.
/// </summary>
public class SpawnOnDestroy : Component
{
    private bool spawn = true;

    [Editable]
    internal SceneObject? template = null;

    [Editable]
    internal Vector3 positionOffset = Vector3.Zero;

    [Editable]
    internal bool useCustomRotation = true;

    [Editable]
    internal Vector3 rotationOffset = Vector3.Zero;

    [Editable]
    private Vector3 rotation = Vector3.Zero;

    [Editable]
    internal Vector3 scale = Vector3.One;

    // Author-facing name, spelled as the scene files spell it.
#pragma warning disable IDE1006
    [Editable]
    internal EventList? OnDestroyBegin = null;
#pragma warning restore IDE1006

    // The run controller subscribed to, kept so that leaving works even once it is no longer registered.
    private GameManager? subscribed;

    /// <summary>Whether destruction still leaves the copy.</summary>
    public bool IsArmed => spawn;

    private bool started;

    protected override void OnFirstFrame()
    {
        started = true;
        Subscribe();
    }

    // Switched off and on again later, it listens again: missing a restart would leave copies in the scene's teardown.
    protected override void OnEnable()
    {
        if (started)
        {
            Subscribe();
        }
    }

    private void Subscribe()
    {
        // Without a run controller there is no restart to wait for: the copy is left whenever the object goes.
        subscribed = GameManager.Instance;
        if (subscribed is not null)
        {
            subscribed.onGameRestarted += Cancel;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.onGameRestarted -= Cancel;
            subscribed = null;
        }
    }

    protected override void OnQuit() => spawn = false;

    protected override void OnDestroyed()
    {
        if (!spawn)
        {
            return;
        }
        Spawn();
        OnDestroyBegin?.Raise();
    }

    public void Cancel() => spawn = false;

    public void Spawn()
    {
        if (template is null)
        {
            return;
        }
        Vector3 position = Transform.Position + positionOffset;
        Quaternion turn = useCustomRotation
            ? Euler.ToRotation(rotation)
            : Transform.Rotation * Euler.ToRotation(rotationOffset);
        SceneObject copy = Copy(template, position, turn);
        copy.Transform.LocalScale = scale;
    }
}
