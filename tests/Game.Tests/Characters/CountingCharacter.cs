using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Characters;

/// <summary>A bare motion-base character that counts its landings and shows its protected state.</summary>
public sealed class CountingCharacter : Character
{
    public int Landings { get; private set; }

    public float JumpHeight
    {
        get => jumpHeight;
        set => jumpHeight = value;
    }

    public override void OnGrounded() => Landings++;

    /// <summary>A character on a capsule collider of radius 0.25 and height 1 with its bottom at the origin, over a floor of one box.</summary>
    public static CountingCharacter Make(Runtime runtime, Vector3 at)
    {
        LayerTable layers = runtime.Physics.Layers;
        SceneObject floor = runtime.Scene.CreateObject("Floor");
        floor.Layer = layers.IndexOf("Tile");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Add<BoxCollider>().Size = new Vector3(4f, 1f, 4f);

        SceneObject o = SceneObject.CreateTemplate("Walker");
        o.Layer = layers.IndexOf("Player");
        o.Transform.Position = at;
        CapsuleCollider body = o.Add<CapsuleCollider>();
        body.Radius = 0.25f;
        body.Height = 1f;
        body.Centre = new Vector3(0f, 0.5f, 0f);
        StateAnimator animator = o.Add<StateAnimator>();
        animator.graph = RunnerPoses.Graph();
        CountingCharacter c = o.Add<CountingCharacter>();
        c.animator = animator;
        c.groundCollider = body;
        c.groundMask = layers.Mask("Tile");
        runtime.Place(o);
        return c;
    }
}
