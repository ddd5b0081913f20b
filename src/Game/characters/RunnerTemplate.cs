using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The runner's template, built from primitives: a character mover, an animator playing <see cref="RunnerPoses"/>,
/// a ground trail, a ragdoll and six limbs (torso, head, two arms with hands, two legs with shoes), each a kinematic body whose collider is off while
/// the runner lives, the head, arms and legs joined to the torso. The values below are the template's authored
/// data, for a board of one-unit tiles whose cell radius is 0.5.
/// <para>Why these values:</para>
/// <list type="bullet">
/// <item>The capsule (radius 0.3, height 1.8, skin 0.02) stands 0.35 above the object's origin, so the origin, from
/// which every probe starts, rests 0.33 below the floor's top. With a cell radius of 0.5 the probe rays then run at
/// 0.17 and 0.67 above a cell's lower face: never along a face, in the middle of the runner's two cells for the
/// front column, and one level above each step's top for the jump probe, so that a jump aims a quarter unit above
/// the step rather than a quarter below it and clears it whatever frame it starts in.</item>
/// <item>Height 1.8 needs two free cells and no more: the probes' column check reaches 1.5 above a landing level.</item>
/// <item>Step height 0.3 walks over seams but not onto a whole cell; every cell is climbed by the jump probe.</item>
/// <item>The ground-check sphere has the capsule's radius, so it keeps reporting ground for the first frames of a
/// jump; the probe's origin stays below the floor's top meanwhile, and its rays keep their places.</item>
/// <item>Walking 2 and running 6 units a second: 0.1 a frame at most, and the player has a second to swap the tiles
/// of the next column while the runner walks; gravity at its natural scale of 1.</item>
/// </list>
/// </summary>
public static class RunnerTemplate
{
    public const string NAME = "Runner";
    private static readonly Vector3 up = new(0f, 1f, 0f);
    private static readonly Vector3 down = new(0f, -1f, 0f);

    /// <summary>
    /// A detached runner ready to be copied into a scene. The scene sets the chasing obstacle (the runner's
    /// <c>obstalce</c>) on the copy; without one the runner only walks. The layers are those of the runtime the copy
    /// will live in.
    /// </summary>
    public static SceneObject Build(LayerTable layers)
    {
        int player = layers.IndexOf("Player");
        int ground = layers.Mask("Tile", "Ground");

        SceneObject root = SceneObject.CreateTemplate(NAME);
        root.Tag = "Player";
        root.Layer = player;

        CharacterMover mover = root.Add<CharacterMover>();
        mover.Centre = new Vector3(0f, 1.25f, 0f);
        mover.Radius = 0.3f;
        mover.Height = 1.8f;
        mover.SkinWidth = 0.02f;
        mover.StepHeight = 0.3f;

        StateAnimator animator = root.Add<StateAnimator>();
        animator.graph = RunnerPoses.Graph();

        Mesh cube = PrimitiveMeshes.Cube();
        Mesh ball = PrimitiveMeshes.Sphere();
        Mesh face = RunnerLooks.FaceBall();
        Material shoes = RunnerLooks.Shoes();
        Mesh rod = PrimitiveMeshes.Capsule();
        var shirt = new Material(new Rgba(0.16f, 0.42f, 0.85f), "Runner shirt");
        var skin = new Material(new Rgba(0.96f, 0.78f, 0.62f), "Runner skin");
        var trousers = new Material(new Rgba(0.2f, 0.2f, 0.26f), "Runner trousers");

        PhysicsBody torso = Limb(root, RunnerPoses.TORSO, new Vector3(0f, RunnerPoses.TORSO_Y, 0f), 3f, player, o =>
        {
            Model(o, cube, new Vector3(0.44f, 0.6f, 0.26f), Vector3.Zero, shirt);
            return Box(o, new Vector3(0.44f, 0.6f, 0.26f), Vector3.Zero);
        });
        PhysicsBody head = Limb(root, RunnerPoses.HEAD, new Vector3(0f, 1.78f, 0f), 1f, player, o =>
        {
            Model(o, face, new Vector3(0.32f), new Vector3(0f, 0.17f, 0f), skin);
            return Sphere(o, 0.16f, new Vector3(0f, 0.17f, 0f));
        });
        PhysicsBody armL = Limb(root, RunnerPoses.ARM_L, new Vector3(-0.3f, 1.7f, 0f), 0.5f, player, o => Arm(o, rod, ball, skin));
        PhysicsBody armR = Limb(root, RunnerPoses.ARM_R, new Vector3(0.3f, 1.7f, 0f), 0.5f, player, o => Arm(o, rod, ball, skin));
        PhysicsBody legL = Limb(root, RunnerPoses.LEG_L, new Vector3(-0.11f, 1.12f, 0f), 1f, player, o => Leg(o, rod, cube, trousers, shoes));
        PhysicsBody legR = Limb(root, RunnerPoses.LEG_R, new Vector3(0.11f, 1.12f, 0f), 1f, player, o => Leg(o, rod, cube, trousers, shoes));

        Join(head, torso, up, swing: 40f, twist: 30f);
        Join(armL, torso, down, swing: 80f, twist: 30f);
        Join(armR, torso, down, swing: 80f, twist: 30f);
        Join(legL, torso, down, swing: 60f, twist: 20f);
        Join(legR, torso, down, swing: 60f, twist: 20f);

        // The blink when the run is lost: three slow cycles, so that the limp runner is seen to flash.
        AnimationDamage blink = root.Add<AnimationDamage>();
        blink.meshRenderers = [.. root.FindAllInTree<MeshRenderer>(includeInactive: true)];
        blink.time = 1.1f;
        blink.speed = 5f;

        // Its shadow falls on the tiles, the ground and the walls, never on the runner's own limbs.
        ContactShadow shadow = root.Add<ContactShadow>();
        shadow.radius = 0.45f;
        shadow.darkness = 0.5f;
        shadow.reach = 6f;
        shadow.lift = 0.6f;
        shadow.mask = layers.Mask("Tile", "Ground", "Obstacle");
        // Falling off the board, it lies on the scenery's water (at its usual height) below.
        shadow.floorBelow = true;
        shadow.floorHeight = -2.5f;

        Ragdoll ragdoll = root.Add<Ragdoll>();
        ragdoll.animator = animator;
        ragdoll._collider = mover;

        // The fading strip the runner leaves on the tops of the tiles: about two seconds of its walk.
        TrailRendererPro trail = root.Add<TrailRendererPro>();
        trail.material = new Material(new Rgba(1f, 1f, 0.92f, 0.9f), "Runner trail") { lit = false };
        trail.layerMask = ground;
        trail.limit = 16;
        trail.offsetY = 0.01f;
        trail.alphaCurve = FloatCurve.Linear(0f, 0f, 1f, 0.95f);

        PlayerCtrl runner = root.Add<PlayerCtrl>();
        runner.animator = animator;
        runner.groundCollider = mover;
        runner.groundMask = ground;
        runner.gravityScale = 1f;
        runner.walkSpeed = 2f;
        runner.runSpeed = 6f;
        runner.smoothMoveTime = 0.3f;
        runner.smoothRotateTime = 3f;
        runner.controller = mover;
        runner.ragdoll = ragdoll;
        runner.walkDistance = 3f;
        runner.obstacleMask = ground;
        return root;
    }

    /// <summary>A limb at its joint's pivot; its shape hangs from there. Kinematic with its collider off: the animated state.</summary>
    private static PhysicsBody Limb(SceneObject root, string name, Vector3 pivot, float mass, int layer, Func<SceneObject, Collider> shape)
    {
        SceneObject limb = SceneObject.CreateTemplate(name);
        limb.Layer = layer;
        limb.Transform.SetParent(root.Transform, false);
        limb.Transform.LocalPosition = pivot;
        PhysicsBody body = limb.Add<PhysicsBody>();
        body.IsKinematic = true;
        body.Mass = mass;
        shape(limb).Enabled = false;
        return body;
    }

    /// <summary>The limb's visible part, a child so that the animator's keys on the limb move it too.</summary>
    private static void Model(SceneObject limb, Mesh mesh, Vector3 size, Vector3 centre, Material material) =>
        Detail(limb, "Model", mesh, size, centre, material);

    /// <summary>An arm or a leg: a capsule hanging <paramref name="drop"/> below its pivot, drawn as one.</summary>
    private static CapsuleCollider Rod(SceneObject limb, Mesh rod, float radius, float height, float drop, Material material)
    {
        // The capsule mesh is one unit wide and two high.
        Model(limb, rod, new Vector3(2f * radius, height / 2f, 2f * radius), new Vector3(0f, drop, 0f), material);
        return Capsule(limb, radius, height, new Vector3(0f, drop, 0f));
    }

    /// <summary>An arm with a round hand at its end, a little wider than the arm so that it reads at a distance.</summary>
    private static CapsuleCollider Arm(SceneObject limb, Mesh rod, Mesh ball, Material skin)
    {
        CapsuleCollider arm = Rod(limb, rod, 0.07f, 0.58f, -0.3f, skin);
        Detail(limb, RunnerLooks.HAND, ball, new Vector3(0.17f), new Vector3(0f, -0.6f, 0f), skin);
        return arm;
    }

    /// <summary>A leg with a shoe at its foot, pointing forwards a little. The shoe is no "Model": a store model dresses the leg, not the shoe.</summary>
    private static CapsuleCollider Leg(SceneObject limb, Mesh rod, Mesh cube, Material trousers, Material shoes)
    {
        CapsuleCollider leg = Rod(limb, rod, 0.08f, 0.74f, -0.38f, trousers);
        Detail(limb, RunnerLooks.SHOE, cube, new Vector3(0.15f, 0.09f, 0.15f), new Vector3(0f, -0.7f, -0.01f), shoes);
        return leg;
    }

    /// <summary>
    /// A drawn part of a limb (its "Model", a hand, a shoe; a store model's hat piece): a child on the limb's layer,
    /// which a store model dresses by its name.
    /// </summary>
    internal static void Detail(SceneObject limb, string name, Mesh? mesh, Vector3 size, Vector3 centre, Material material)
    {
        SceneObject part = SceneObject.CreateTemplate(name);
        part.Layer = limb.Layer;
        part.Transform.SetParent(limb.Transform, false);
        part.Transform.LocalPosition = centre;
        part.Transform.LocalScale = size;
        MeshRenderer drawn = part.Add<MeshRenderer>();
        drawn.mesh = mesh;
        drawn.sharedMaterial = material;
    }

    private static BoxCollider Box(SceneObject limb, Vector3 size, Vector3 centre)
    {
        BoxCollider box = limb.Add<BoxCollider>();
        box.Size = size;
        box.Centre = centre;
        return box;
    }

    private static CapsuleCollider Capsule(SceneObject limb, float radius, float height, Vector3 centre)
    {
        CapsuleCollider capsule = limb.Add<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Centre = centre;
        return capsule;
    }

    private static SphereCollider Sphere(SceneObject limb, float radius, Vector3 centre)
    {
        SphereCollider sphere = limb.Add<SphereCollider>();
        sphere.Radius = radius;
        sphere.Centre = centre;
        return sphere;
    }

    private static void Join(PhysicsBody limb, PhysicsBody torso, Vector3 axis, float swing, float twist)
    {
        LimbJoint joint = limb.Owner.Add<LimbJoint>();
        joint.connectedBody = torso;
        joint.axis = axis;
        joint.swingLimit = swing;
        joint.twistMin = -twist;
        joint.twistMax = twist;
    }
}
