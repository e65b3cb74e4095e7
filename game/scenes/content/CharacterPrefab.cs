/*
 * Assembles the playable character in code and returns its Player component. Build makes the chain
 * root, Pivot, Model, hangs meshes and effects on it, then adds the components that drive it and
 * hands them their references and tuning values. BuildCloth makes the wing and AddTrail the hand
 * and foot trails. BuildRagdoll runs once the figure stands, because it finds the limbs by the
 * object names listed in Limbs and gives each a body, a collider and, through AddJoint, a link to
 * its parent. Those names tie the table to the hierarchy, so a limb renamed in one place must be
 * renamed in the other.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// Builds the character as an editor would hold it: a rounded figure on a small skeleton (torso, head, arms, legs)
/// under a pivot that leans it into the glide, with its animators, glider cloth, particles, trails and ragdoll limbs.
/// The root stands at the feet; +z is forward.
/// </summary>
public static class CharacterPrefab
{
    /// <summary>
    /// Path from the root down to the figure. It repeats the names given to the two objects in
    /// Build, so renaming either one there means changing this as well.
    /// </summary>
    public const string ModelPath = "Pivot/Model";

    /// <summary>The ragdoll's limbs: where each hangs on its parent limb (in the limb's own space) and how it may turn there.</summary>
    private static readonly LimbEntry[] Limbs =
    [
        new("Torso", null, 8f, LimbJoint.None, Vector3.Zero),
        new("Head", "Torso", 3f, LimbJoint.Neck, new Vector3(0, -0.26f, 0)),
        new("ArmL", "Torso", 2f, LimbJoint.Shoulder, Vector3.Zero),
        new("ArmR", "Torso", 2f, LimbJoint.Shoulder, Vector3.Zero),
        new("LegL", "Torso", 3f, LimbJoint.Hip, Vector3.Zero),
        new("LegR", "Torso", 3f, LimbJoint.Hip, Vector3.Zero),
        new("LegL/ShinL", "LegL", 2f, LimbJoint.Knee, Vector3.Zero),
        new("LegR/ShinR", "LegR", 2f, LimbJoint.Knee, Vector3.Zero),
    ];

    /// <summary>
    /// Selects both the collider shape in BuildRagdoll and the joint with its limits in AddJoint. A
    /// value added here without its own case lands in the default branches: a capsule of radius
    /// 0.12 and the same swing and twist limits as a hip.
    /// </summary>
    private enum LimbJoint
    {
        /// <summary>
        /// Used by the torso, which has no parent and so never reaches AddJoint; for the collider
        /// it selects the box.
        /// </summary>
        None,
        Neck,
        Shoulder,
        Hip,
        Knee,
    }

    /// <summary>
    /// Path is walked down from Model, one name per slash. Parent is only the last name of the
    /// parent's path ("LegL", never a full path), since bodies are stored under that name, and null
    /// means no joint. A parent has to come before its children in Limbs.
    /// </summary>
    private readonly record struct LimbEntry(string Path, string? Parent, float Mass, LimbJoint Joint, Vector3 Anchor);

    /// <summary>
    /// Places the feet at the given position and returns with the cloth, sweat and money objects
    /// switched off and the limb bodies kinematic, so at first only the root's rigidbody is left to
    /// physics. Player is added near the end because its fields point at parts made earlier.
    /// </summary>
    public static Player Build(Vector3 position)
    {
        var root = new GameObject("Player") { Tag = "Player", Layer = LayerMask.IgnoreRaycast };
        root.Transform.Position = position;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = CharacterTuning.Mass;
        // Contacts must not tip the root over. Leaning happens on the pivot below it, so the
        // capsule stays upright whatever the figure does.
        body.FreezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CharacterTuning.CapsuleRadius;
        capsule.Height = CharacterTuning.CapsuleHeight;
        // Raised by half its height so that the capsule's lower end rests on the root's origin, at
        // the feet.
        capsule.Center = new Vector3(0, CharacterTuning.CapsuleHeight / 2, 0);

        // This one instance dresses the torso and both upper arms and is also handed to
        // PlayerMaterialController, whose renderer is the torso's alone.
        var clothes = new Material("Suit") { Color = Color.FromHex("#FF7043"), ShaderName = "Character" };
        clothes.SetColor("_WarningColor", Color.FromHex("#D32F2F"));
        var skin = SceneKit.Lit("Skin", "#FFE0B2");
        var dark = SceneKit.Lit("Eyes", "#37474F");
        var cap = SceneKit.Lit("Cap", "#29B6F6");

        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        // The pivot goes 0.9 up and the model 0.9 back down, so heights inside the model still
        // count from the feet, while a turn of the pivot swings the figure about its middle and
        // not its soles. The two offsets must change together.
        pivot.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var model = new GameObject("Model");
        model.Transform.SetParent(pivot.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, -0.9f, 0);
        var m = model.Transform;

        var torso = SceneKit.Solid("Torso", Mesh.CreateCapsule(0.3f, 0.9f, 20), clothes, m, new Vector3(0, 1.05f, 0));
        SceneKit.Solid("Belt", Mesh.CreateCylinder(0.31f, 0.08f, 20), cap, torso.Transform, new Vector3(0, -0.18f, 0));

        var head = SceneKit.Solid("Head", Mesh.CreateSphere(0.3f, 22), skin, m, new Vector3(0, 1.66f, 0));
        var capObject = SceneKit.Solid("Cap", Mesh.CreateSphere(0.31f, 20), cap, head.Transform, new Vector3(0, 0.08f, -0.02f));
        // Flattens the cap to a half-height of 0.31 * 0.72 = 0.22. Set 0.08 above the head's
        // centre, its top comes to about 0.30, just covering a head of radius 0.3.
        capObject.Transform.LocalScale = new Vector3(1f, 0.72f, 1f);
        SceneKit.Solid("Visor", Mesh.CreateRoundedBox(new Vector3(0.34f, 0.05f, 0.22f), 0.02f, 2), cap, head.Transform, new Vector3(0, 0.1f, 0.3f));
        for (int side = -1; side <= 1; side += 2)
            SceneKit.Solid("Eye", Mesh.CreateSphere(0.045f, 10), dark, head.Transform, new Vector3(side * 0.1f, 0.0f, 0.27f));

        var hands = new Transform[2];
        var feet = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            // The left limbs take negative x and index 0, the right ones positive x and index 1.
            int side = i == 0 ? -1 : 1;
            var arm = new GameObject(i == 0 ? "ArmL" : "ArmR");
            arm.Transform.SetParent(m, false);
            // The arm is an empty object at the shoulder with its meshes hung below, so turning it
            // swings the whole arm from there. Leg and shin work the same way from hip and knee,
            // and the ragdoll joints rely on these origins too.
            arm.Transform.LocalPosition = new Vector3(side * 0.38f, 1.32f, 0);
            SceneKit.Solid("UpperArm", Mesh.CreateCapsule(0.1f, 0.62f, 14), clothes, arm.Transform, new Vector3(0, -0.27f, 0));
            hands[i] = SceneKit.Solid("Hand", Mesh.CreateSphere(0.11f, 14), skin, arm.Transform, new Vector3(0, -0.6f, 0)).Transform;

            var leg = new GameObject(i == 0 ? "LegL" : "LegR");
            leg.Transform.SetParent(m, false);
            leg.Transform.LocalPosition = new Vector3(side * 0.15f, 0.72f, 0);
            SceneKit.Solid("Thigh", Mesh.CreateCapsule(0.12f, 0.4f, 14), cap, leg.Transform, new Vector3(0, -0.16f, 0));
            var shin = new GameObject(i == 0 ? "ShinL" : "ShinR");
            shin.Transform.SetParent(leg.Transform, false);
            shin.Transform.LocalPosition = new Vector3(0, -0.34f, 0);
            SceneKit.Solid("Calf", Mesh.CreateCapsule(0.11f, 0.36f, 14), cap, shin.Transform, new Vector3(0, -0.14f, 0));
            // The offsets add up to put the sole on the ground: 0.72 - 0.34 - 0.32 = 0.06, which
            // is half the shoe's height of 0.12. Changing one leg length means adjusting another.
            feet[i] = SceneKit.Solid("Shoe", Mesh.CreateRoundedBox(new Vector3(0.2f, 0.12f, 0.32f), 0.05f, 2), dark, shin.Transform, new Vector3(0, -0.32f, 0.05f)).Transform;
        }

        var cloth = BuildCloth(m);
        cloth.SetActive(false);

        var sweat = new GameObject("Sweat");
        sweat.Transform.SetParent(head.Transform, false);
        sweat.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        var sweatParticles = sweat.AddComponent<ParticleSystem>();
        sweatParticles.RateOverTime = 9;
        sweatParticles.StartLifetime = new FloatRange(0.35f, 0.6f);
        sweatParticles.StartSpeed = new FloatRange(1f, 2f);
        sweatParticles.StartSize = new FloatRange(0.06f, 0.1f);
        sweatParticles.StartColor = new Color(0.7f, 0.9f, 1f, 0.9f);
        sweatParticles.GravityModifier = 1f;
        sweatParticles.ShapeRadius = 0.2f;
        sweat.SetActive(false);

        var wind = new GameObject("Wind");
        wind.Transform.SetParent(root.Transform, false);
        wind.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var windParticles = wind.AddComponent<ParticleSystem>();
        // With both rates at zero nothing streams out by itself; the system stays active and is
        // handed to Player, and emission needs a rate or a burst from elsewhere.
        windParticles.RateOverTime = 0;
        windParticles.RateOverDistance = 0;
        windParticles.Shape = ParticleSystemShapeType.Sphere;
        windParticles.ShapeRadius = 1.4f;
        windParticles.StartLifetime = new FloatRange(0.3f, 0.6f);
        windParticles.StartSpeed = new FloatRange(0.5f, 1.5f);
        windParticles.StartSize = new FloatRange(0.12f, 0.25f);
        windParticles.StartColor = new Color(1f, 1f, 1f, 0.55f);
        windParticles.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
        windParticles.SizeOverLifetime = new FloatRange(1f, 0.3f);

        var money = new GameObject("MoneyParticle");
        money.Transform.SetParent(root.Transform, false);
        money.Transform.LocalPosition = new Vector3(0, 2.0f, 0);
        var moneyParticles = money.AddComponent<ParticleSystem>();
        moneyParticles.RateOverTime = 0;
        moneyParticles.StartLifetime = 0.7f;
        moneyParticles.StartSpeed = new FloatRange(1.5f, 2.5f);
        moneyParticles.StartSize = 0.28f;
        moneyParticles.StartColor = Color.FromHex("#FFD54F");
        moneyParticles.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
        moneyParticles.Shape = ParticleSystemShapeType.Cone;
        moneyParticles.ShapeAngle = 20;
        moneyParticles.ShapeRadius = 0.1f;
        moneyParticles.GravityModifier = 0.3f;
        moneyParticles.Additive = true;
        money.SetActive(false);

        var trails = new List<TrailRenderer>();
        // Hands go in before feet, so the array given to Player runs left hand, right hand, left
        // foot, right foot.
        foreach (var hand in hands) trails.Add(AddTrail(hand, CharacterTuning.HandTrailTime, 0.14f, new Color(1f, 1f, 1f, 0.8f)));
        foreach (var foot in feet) trails.Add(AddTrail(foot, CharacterTuning.FootTrailTime, 0.1f, new Color(0.7f, 0.95f, 1f, 0.7f)));

        // Two animators keep the motions apart: this one plays the body's controller from the
        // root, the other plays the pivot's own controller for the lean.
        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterAnimations.BodyController();
        var pivotAnimator = pivot.AddComponent<Animator>();
        pivotAnimator.Controller = CharacterAnimations.PivotController();

        var playerAnimation = root.AddComponent<PlayerAnimation>();
        playerAnimation._animator = animator;

        var materialController = root.AddComponent<PlayerMaterialController>();
        materialController._meshRenderer = torso.GetComponent<MeshRenderer>();
        materialController._material = clothes;
        materialController._duration = 0.3f;

        var ragdoll = root.AddComponent<PlayerRagdoll>();
        ragdoll._model = model;
        // Needs the torso, head, arms, legs and shins in place, since it looks them up by name
        // under the model.
        BuildRagdoll(ragdoll, m);

        var player = root.AddComponent<Player>();
        player._transform = root.Transform;
        player._rigidbody = body;
        player._collider = capsule;
        player._playerMaterialController = materialController;
        player._playerAnimation = playerAnimation;
        player._playerRagdoll = ragdoll;
        player._pivotAnimator = pivotAnimator;
        player._windParticle = windParticles;
        player._trailRenderers = trails.ToArray();
        player._cloth = cloth;
        player._sweatParticle = sweat;
        player._moneyParticle = moneyParticles;
        player._upForce = CharacterTuning.UpForce;
        player._downAeroDragFactor = CharacterTuning.DownAeroDragFactor;
        player._minStaminaToGlide = CharacterTuning.MinStaminaToGlide;
        player._fullRecoveryDiveSpeed = CharacterTuning.FullRecoveryDiveSpeed;
        player._maxRecoverPerCloth = CharacterTuning.MaxRecoverPerCloth;
        player._drainCloth = CharacterTuning.DrainCloth;
        player._minVelocityY = CharacterTuning.MinVelocityY;
        player._maxVelocityY = CharacterTuning.MaxVelocityY;
        player._minVelocityZ = CharacterTuning.MinVelocityZ;
        player._maxVelocityZ = CharacterTuning.MaxVelocityZ;
        player._maxPositionY = CharacterTuning.MaxPositionY;

        // Has to follow the last object created, as new children do not get the root's layer here.
        // Passing true takes in the inactive cloth, sweat and money objects as well.
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = LayerMask.IgnoreRaycast;
        return player;
    }

    /// <summary>A striped glider wing across the back; with the body leaned forward it spreads above the shoulders.</summary>
    private static GameObject BuildCloth(Transform model)
    {
        var cloth = new GameObject("Cloth");
        cloth.Transform.SetParent(model, false);
        cloth.Transform.LocalPosition = new Vector3(0, 1.25f, -0.32f);
        string[] stripes = ["#4DD0E1", "#FFD54F", "#F06292", "#FFD54F", "#4DD0E1"];
        // One mesh serves all five panels. At 0.5 wide and spaced 0.48 apart, neighbours overlap
        // slightly and leave no gap before they are turned.
        var panel = Mesh.CreateRoundedBox(new Vector3(0.5f, 0.7f, 0.05f), 0.04f, 2);
        for (int i = -2; i <= 2; i++)
        {
            // Grows with the square of the distance from the middle: 0 at the centre, 0.05 for the
            // next panels, 0.2 for the outermost. The panel at i = 2 therefore sits at (0.96,
            // -0.2, -0.12), turned by 18 and -8 degrees, its outer edge tilting down along the
            // curve.
            float droop = i * i * 0.05f;
            var p = SceneKit.Solid("Panel", panel, SceneKit.Lit("Cloth", stripes[i + 2]), cloth.Transform, new Vector3(i * 0.48f, -droop, -droop * 0.6f));
            p.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, i * 9f, -i * 4f);
        }
        return cloth;
    }

    /// <summary>
    /// Adds the trail to the hand or shoe itself, so it follows that limb. Width and opacity both
    /// run to zero at the tail, which makes it thin out instead of ending in a hard edge.
    /// </summary>
    private static TrailRenderer AddTrail(Transform at, float time, float width, Color color)
    {
        var trail = at.GameObject.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.StartWidth = width;
        trail.EndWidth = 0;
        trail.StartColor = color;
        trail.EndColor = color.WithAlpha(0);
        trail.MinVertexDistance = 0.12f;
        return trail;
    }

    /// <summary>
    /// Limb bodies that follow the animation (kinematic, colliders off) until the fall lets them go; jointed to the
    /// torso and to each other, so the body tumbles in one piece.
    /// </summary>
    private static void BuildRagdoll(PlayerRagdoll ragdoll, Transform model)
    {
        var bodies = new Dictionary<string, Rigidbody>();
        var colliders = new List<Collider>();
        foreach (var entry in Limbs)
        {
            // Follows the path name by name, so "LegL/ShinL" goes from the model to the leg and
            // then the shin. A name that does not exist yields null and the build fails with a
            // null reference.
            var limb = entry.Path.Split('/').Aggregate(model, (t, name) => t.Find(name)!).GameObject;
            var rb = limb.AddComponent<Rigidbody>();
            rb.Mass = entry.Mass;
            rb.IsKinematic = true;
            // Enough drag that a body lying on the ground stops rocking in its joints, too little to slow a tumble visibly.
            rb.Drag = 0.4f;
            rb.AngularDrag = 1.5f;
            Collider c;
            switch (entry.Joint)
            {
                case LimbJoint.Neck:
                    var sphere = limb.AddComponent<SphereCollider>();
                    sphere.Radius = 0.3f;
                    c = sphere;
                    break;
                case LimbJoint.None:
                    var box = limb.AddComponent<BoxCollider>();
                    box.Size = new Vector3(0.6f, 0.9f, 0.45f);
                    c = box;
                    break;
                default:
                    var capsule = limb.AddComponent<CapsuleCollider>();
                    // Hips and knees share one capsule shape, reaching from 0.04 above the pivot
                    // to 0.38 below it (centre -0.17, half-height 0.21). The shin's origin is 0.38
                    // up, so its capsule ends level with the sole. Arms use a longer one that
                    // covers the hand.
                    bool lower = entry.Joint == LimbJoint.Knee;
                    capsule.Radius = lower ? 0.11f : 0.12f;
                    capsule.Height = entry.Joint == LimbJoint.Shoulder ? 0.72f : 0.42f;
                    capsule.Center = new Vector3(0, entry.Joint == LimbJoint.Shoulder ? -0.33f : -0.17f, 0);
                    c = capsule;
                    break;
            }
            c.Enabled = false;
            // The key is the text after the last slash. For "Torso" LastIndexOf gives -1, so the
            // slice starts at 0 and keeps the whole name; "LegL/ShinL" becomes "ShinL".
            bodies[entry.Path[(entry.Path.LastIndexOf('/') + 1)..]] = rb;
            colliders.Add(c);
            // The parent's body must already be in the dictionary, otherwise the lookup throws;
            // the order of Limbs ensures it.
            if (entry.Parent is { } parent) AddJoint(limb, bodies[parent], entry);
        }
        // Read back in the order of Limbs, so bodies and colliders are parallel arrays with the
        // torso at index 0.
        ragdoll._ragdollRigidbodies = Limbs.Select(l => bodies[l.Path[(l.Path.LastIndexOf('/') + 1)..]]).ToArray();
        ragdoll._ragdollColliders = colliders.ToArray();
    }

    /// <summary>
    /// Hangs the limb on its parent's body: a hinge for knees, a swing-and-twist joint for the
    /// rest.
    /// </summary>
    private static void AddJoint(GameObject limb, Rigidbody parent, LimbEntry entry)
    {
        Joint joint;
        switch (entry.Joint)
        {
            case LimbJoint.Knee:
                // Bends backwards only, like a knee.
                var knee = limb.AddComponent<HingeJoint>();
                knee.Axis = Vector3.UnitX;
                knee.MinAngle = -130f;
                knee.MaxAngle = 2f;
                joint = knee;
                break;
            default:
                // The axis follows the limb's length, up for the head and down for arms and legs,
                // which hang below their origins. Swing and twist limits are in degrees and widest
                // at the shoulder.
                var swing = limb.AddComponent<CharacterJoint>();
                (swing.Axis, swing.SwingLimit, swing.TwistLimit) = entry.Joint switch
                {
                    LimbJoint.Neck => (Vector3.UnitY, 35f, 40f),
                    LimbJoint.Shoulder => (-Vector3.UnitY, 110f, 50f),
                    _ => (-Vector3.UnitY, 70f, 20f),
                };
                joint = swing;
                break;
        }
        // Zero suits limbs whose origin already is the joint. The head's origin is its centre, so
        // its anchor lies 0.26 lower, at a height of 1.66 - 0.26 = 1.40 in the model.
        joint.Anchor = entry.Anchor;
        joint.ConnectedBody = parent;
    }
}
