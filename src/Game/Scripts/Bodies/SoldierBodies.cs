/*
 * Assembles a playable soldier in code from three assets: a humanoid, an animator controller and a
 * ragdoll profile. Build loads them in turn and logs whatever is missing, then carries on with a
 * reduced soldier rather than failing. BuildRagdoll turns the profile into kinematic limbs and
 * joints on the rig's bones and fills the limb dictionary, from which Build then wires the body
 * component and the limbs' handlers. MakeRifleFall prepares the weapon in the same way. Numbers
 * from the profile pass through the checking helpers at the bottom, which swap a malformed value
 * for the default and log it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Resources;
using Engine.Templates;

namespace Vellox;

/// <summary>What <see cref="SoldierBodies.Build{T}"/> made, for the scene builder to wire up.</summary>
public sealed record SoldierParts(
    SceneObject Root,
    Body Body,
    Animator Animator,
    HumanoidRig? Rig,
    Transform? RifleModel,
    Transform RiflePivot,
    Transform Spine,
    IReadOnlyDictionary<RagdollLimb, Rigidbody> Limbs);

/// <summary>
/// Builds the soldier as a body of the duel: the humanoid, its animator, the ragdoll limbs with their hit zones and
/// joints, the rifle model in its hand. The result is loose: set its position before adding it to a scene, since the
/// body takes its line (z) from where it stands when it wakes.
/// </summary>
public static class SoldierBodies
{
    public const string HumanoidPath = "Characters/Soldier";
    public const string ControllerPath = "Animations/Soldier";
    public const string RagdollPath = "Ragdolls/Soldier";
    /// <summary>
    /// Attach point on the rig whose transform becomes the rifle model. When the rig has none by
    /// this name, RifleModel is null and no falling rifle is prepared.
    /// </summary>
    public const string WeaponPoint = "weapon";

    /// <summary>The rifle pivot's place in front of a standing soldier, before turning by the body's yaw.</summary>
    public static readonly Vector3 RifleOffset = new(0f, 1.4f, 0.5f);

    /// <summary>
    /// Untouched instances whose field initialisers supply the fallback for malformed content. They
    /// are shared by all builds, so nothing may write to them.
    /// </summary>
    private static readonly RagdollProfile ProfileDefaults = new();
    private static readonly RagdollLimbData LimbDefaults = new();

    /// <summary>Lets the store read ragdoll profiles by their "$type".</summary>
    public static void EnsureRegistered(AssetStore store)
    {
        // Build calls this before loading the profile. The profile's type serves as the key for
        // RegisterOnce, so building many soldiers from one store is fine.
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterOnce(typeof(RagdollProfile), static s => s.RegisterDataType<RagdollProfile>());
    }

    /// <summary>A template that builds a fresh soldier body each time.</summary>
    public static Template Template<T>(string name, float angle = 0f, bool frozen = false, AssetStore? store = null)
        where T : Body, new() =>
        Engine.Templates.Template.FromBuilder(name, () => Build<T>(name, angle, frozen, store).Root);

    /// <param name="angle">The yaw the body faces standing still (0 faces +z).</param>
    /// <param name="frozen">A frozen body never falls into its ragdoll and does not animate by itself (the fake body).</param>
    public static SoldierParts Build<T>(string name, float angle = 0f, bool frozen = false, AssetStore? store = null)
        where T : Body, new()
    {
        ArgumentNullException.ThrowIfNull(name);
        store ??= Assets.Store;
        EnsureRegistered(store);

        // A missing humanoid leaves a bare root. The rig is then null, and with it go the limbs,
        // the rifle model and the chest bone further down.
        var humanoid = store.Load<HumanoidBody>(HumanoidPath);
        SceneObject root;
        if (humanoid is null)
        {
            Log.Error($"Soldier '{name}': no character at '{HumanoidPath}'; the body stands without a skeleton.");
            root = new SceneObject(name);
        }
        else
        {
            root = HumanoidBuilder.Build(humanoid, name, store);
        }

        root.Transform.Rotation = Rotations.Euler(0f, angle, 0f);
        var rig = root.GetComponent<HumanoidRig>();
        var animator = root.AddComponent<Animator>();
        var controller = store.Load<AnimatorController>(ControllerPath);
        if (controller is null)
            Log.Error($"Soldier '{name}': no animator controller at '{ControllerPath}'.");
        animator.Controller = controller;
        animator.ApplyRootMotion = true;
        root.AddComponent<Skin>();

        var limbs = new Dictionary<RagdollLimb, Rigidbody>();
        var profile = store.Load<RagdollProfile>(RagdollPath);
        if (profile is null)
            Log.Error($"Soldier '{name}': no ragdoll at '{RagdollPath}'; it cannot be hit.");
        // Prefix for the log lines of the checks below, used only when a profile was loaded.
        var where = $"Ragdoll '{profile}' of '{name}'";
        // Drag belongs to the whole profile, so it is checked once here and passed on as a pair.
        // Checking it inside the limb loop would log the same bad number for each limb.
        var drag = profile is null ? 0f : NonNegative(profile.drag, ProfileDefaults.drag, where, "drag");
        var angularDrag = profile is null ? 0f : NonNegative(profile.angularDrag, ProfileDefaults.angularDrag, where, "angularDrag");
        if (profile is not null && rig is not null)
            BuildRagdoll(name, rig, profile, (drag, angularDrag), limbs);

        var rifleModel = rig?.GetAttachPoint(WeaponPoint);
        if (rifleModel is not null && profile is not null)
            MakeRifleFall(rifleModel, profile, (drag, angularDrag), where);

        // The pivot hangs on the root, so it inherits the root's yaw. Passing false for
        // worldPositionStays and then setting the local position keeps RifleOffset measured from
        // the soldier, not from the world origin.
        var pivot = new SceneObject("RiflePivot");
        pivot.Transform.SetParent(root.Transform, worldPositionStays: false);
        pivot.Transform.LocalPosition = RifleOffset;

        // Falls back to the root when there is no rig or no chest bone, so the spine is never
        // null, though it then sits at the root's own position.
        var spine = rig?.GetBoneTransform(HumanBodyBones.Chest) ?? root.Transform;
        // Added after the limbs and the pivot exist, because the assignments below copy references
        // to them.
        var body = root.AddComponent<T>();
        body._angle = angle;
        body._frozen = frozen;
        body._spine = spine;
        body._riflePivot = pivot.Transform;
        // The same offset turned into the body's facing, for use without the pivot's parent. With
        // a half turn, (0, 1.4, 0.5) becomes (0, 1.4, -0.5); the height is unaffected by yaw.
        body._rifleOffset = Vector3.Transform(RifleOffset, Rotations.Euler(0f, angle, 0f));
        body._rifleTransform = rifleModel;
        // A limb that the profile does not describe, or that BuildRagdoll skipped, comes out as
        // null here and in the lines below.
        body._head = limbs.GetValueOrDefault(RagdollLimb.Head);
        body._leftShoulder = limbs.GetValueOrDefault(RagdollLimb.LeftShoulder);
        body._leftHand = limbs.GetValueOrDefault(RagdollLimb.LeftHand);
        body._rightShoulder = limbs.GetValueOrDefault(RagdollLimb.RightShoulder);
        body._rightHand = limbs.GetValueOrDefault(RagdollLimb.RightHand);
        body._leftLeg = limbs.GetValueOrDefault(RagdollLimb.LeftLeg);
        body._rightLeg = limbs.GetValueOrDefault(RagdollLimb.RightLeg);
        body._leftKnee = limbs.GetValueOrDefault(RagdollLimb.LeftKnee);
        body._rightKnee = limbs.GetValueOrDefault(RagdollLimb.RightKnee);
        body._chest = limbs.GetValueOrDefault(RagdollLimb.Chest);
        // The handlers were made before the body existed, so their link back to it is set now.
        // BuildRagdoll puts a handler on a limb's object before adding the limb to the dictionary,
        // which is why the lookup cannot give null.
        foreach (var rb in limbs.Values)
            rb.GetComponent<BodyPartHandler>()!.Body = body;

        return new SoldierParts(root, body, animator, rig, rifleModel, pivot.Transform, spine, limbs);
    }

    /// <summary>
    /// Works in two passes over the profile: bodies and colliders first, joints second. A limb may
    /// therefore name a parent that is listed after it. Problems with a single limb are logged and
    /// skip only that limb or its joint.
    /// </summary>
    private static void BuildRagdoll(string name, HumanoidRig rig, RagdollProfile profile, (float Linear, float Angular) drag, Dictionary<RagdollLimb, Rigidbody> limbs)
    {
        foreach (var data in profile.limbs)
        {
            if (data is null)
                continue;
            // The first description of a limb wins, and the dictionary's Add below would throw on
            // a repeated key.
            if (limbs.ContainsKey(data.limb))
            {
                Log.Error($"Ragdoll '{profile}' of '{name}': {data.limb} is described twice; the second is left out.");
                continue;
            }

            if (rig.GetBoneTransform(data.bone) is not { } bone)
            {
                Log.Error($"Ragdoll '{profile}' of '{name}': {data.limb} hangs on {data.bone}, which the rig lacks.");
                continue;
            }

            // Two different limbs may name the same bone, which the check on limb names above does
            // not catch. An existing Rigidbody shows that the bone is taken.
            if (bone.SceneObject.GetComponent<Rigidbody>() is not null)
            {
                Log.Error($"Ragdoll '{profile}' of '{name}': {data.bone} already carries a limb; {data.limb} is left out.");
                continue;
            }

            var obj = bone.SceneObject;
            obj.Layer = GameLayers.Ragdoll;
            var where = $"Ragdoll '{profile}' of '{name}': {data.limb}";
            // Any shape other than sphere or capsule is built as a box.
            Collider collider = data.shape switch
            {
                LimbShape.Sphere => Sphere(obj, data, where),
                LimbShape.Capsule => Capsule(obj, data, where),
                _ => Box(obj, data, where),
            };
            var rb = obj.AddComponent<Rigidbody>();
            // While kinematic, the limb follows its animated bone and ignores forces, yet its
            // collider can still be hit.
            rb.IsKinematic = true;
            // Zero is refused here, unlike for drag: a mass of 0 is logged and replaced by the
            // default.
            rb.Mass = Positive(data.mass, LimbDefaults.mass, where, "mass");
            rb.Drag = drag.Linear;
            rb.AngularDrag = drag.Angular;
            var handler = obj.AddComponent<BodyPartHandler>();
            handler.BodyPart = data.zone;
            handler.DamageModifier = NonNegative(data.damageModifier, LimbDefaults.damageModifier, where, "damageModifier");
            handler.Collider = collider;
            // Reached only after the collider, body and handler are in place, so an entry in the
            // dictionary stands for a complete limb.
            limbs.Add(data.limb, rb);
        }

        foreach (var data in profile.limbs)
        {
            // An empty connectedTo means the limb hangs on nothing and gets no joint. Limbs that
            // were never built are passed over silently, since the first pass has logged them.
            if (data is null || string.IsNullOrEmpty(data.connectedTo) || !limbs.TryGetValue(data.limb, out var rb))
                continue;
            // The name must match the enum's spelling and case. TryParse also accepts numeric
            // text, so it is the dictionary lookup that proves the parent was really built.
            if (!Enum.TryParse<RagdollLimb>(data.connectedTo, ignoreCase: false, out var parentLimb) || !limbs.TryGetValue(parentLimb, out var parent))
            {
                Log.Error($"Ragdoll '{profile}' of '{name}': {data.limb} hangs on '{data.connectedTo}', which is no limb of it; it falls loose.");
                continue;
            }

            var where = $"Ragdoll '{profile}' of '{name}': {data.limb}";
            var joint = rb.SceneObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = parent;
            joint.EnableCollision = false;
            var axis = Finite(data.axis, LimbDefaults.axis, where, "axis");
            // Compares the squared length, so an axis shorter than about 0.0001 counts as no
            // direction and the joint keeps its own. For example, (0, 0, 0.00005) has a squared
            // length of 2.5e-9 and is ignored.
            if (axis.LengthSquared() > 1e-8f)
                joint.Axis = axis;
            joint.SwingLimit = Finite(data.swing, LimbDefaults.swing, where, "swing");
            joint.LowTwistLimit = Finite(data.lowTwist, LimbDefaults.lowTwist, where, "lowTwist");
            joint.HighTwistLimit = Finite(data.highTwist, LimbDefaults.highTwist, where, "highTwist");
            if (!data.fixJoint)
                continue;
            // Saved in the rest pose, so the limits count from there whatever the animation is doing.
            var fixer = rb.SceneObject.AddComponent<JointFixer>();
            fixer.SaveAnchor();
            fixer.SaveRotation();
        }
    }

    /// <summary>
    /// Gives the rifle model a body and a collider ahead of time, both dormant: kinematic, and with
    /// the box switched off. Until the drop the rifle simply follows the hand.
    /// </summary>
    private static void MakeRifleFall(Transform rifle, RagdollProfile profile, (float Linear, float Angular) drag, string where)
    {
        var obj = rifle.SceneObject;
        obj.Layer = GameLayers.Ragdoll;
        where += ": the rifle";
        var box = obj.AddComponent<BoxCollider>();
        box.Center = Finite(profile.rifleCenter, ProfileDefaults.rifleCenter, where, "rifleCenter");
        box.Size = Finite(profile.rifleSize, ProfileDefaults.rifleSize, where, "rifleSize");
        box.Enabled = false; // the body switches it on when the rifle drops
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = Positive(profile.rifleMass, ProfileDefaults.rifleMass, where, "rifleMass");
        rb.Drag = drag.Linear;
        rb.AngularDrag = drag.Angular;
    }

    private static BoxCollider Box(SceneObject obj, RagdollLimbData data, string where)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Center = Finite(data.center, LimbDefaults.center, where, "center");
        box.Size = Finite(data.size, LimbDefaults.size, where, "size");
        return box;
    }

    private static SphereCollider Sphere(SceneObject obj, RagdollLimbData data, string where)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Center = Finite(data.center, LimbDefaults.center, where, "center");
        sphere.Radius = Positive(data.radius, LimbDefaults.radius, where, "radius");
        return sphere;
    }

    /// <summary>
    /// The capsule runs along the bone's local Y. Its radius must be above zero, while a height of
    /// 0 is accepted.
    /// </summary>
    private static CapsuleCollider Capsule(SceneObject obj, RagdollLimbData data, string where)
    {
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Center = Finite(data.center, LimbDefaults.center, where, "center");
        capsule.Radius = Positive(data.radius, LimbDefaults.radius, where, "radius");
        capsule.Height = NonNegative(data.height, LimbDefaults.height, where, "height");
        capsule.Direction = CapsuleDirection.Y;
        return capsule;
    }

    // A malformed number in the content would make the physics throw or blow up; it is logged and the default used.
    private static float Finite(float value, float fallback, string where, string field) =>
        float.IsFinite(value) ? value : Fallback(value, fallback, where, field);

    /// <summary>
    /// Accepts 0 and above. NaN and the infinities fail the first test, and -0.1 fails the second;
    /// both end in the fallback.
    /// </summary>
    private static float NonNegative(float value, float fallback, string where, string field) =>
        float.IsFinite(value) && value >= 0f ? value : Fallback(value, fallback, where, field);

    /// <summary>
    /// Like NonNegative, but 0 is rejected too, for masses and radii.
    /// </summary>
    private static float Positive(float value, float fallback, string where, string field) =>
        float.IsFinite(value) && value > 0f ? value : Fallback(value, fallback, where, field);

    /// <summary>
    /// One bad component discards the whole vector: (1, NaN, 2) returns the fallback, not a mix of
    /// the two.
    /// </summary>
    private static Vector3 Finite(Vector3 value, Vector3 fallback, string where, string field)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
            return value;
        Log.Error($"{where}: {field} is {value}; {fallback} is used instead.");
        return fallback;
    }

    /// <summary>
    /// Formats with the invariant culture, so a log line reads 0.5 and not 0,5 whatever the
    /// machine's locale.
    /// </summary>
    private static float Fallback(float value, float fallback, string where, string field)
    {
        Log.Error($"{where}: {field} is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used instead.");
        return fallback;
    }
}
