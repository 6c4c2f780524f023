/*
 * Fills a scene for looking at the soldier's animations by eye. Build sets light, fog and ground,
 * loads the shared assets and branches on the mode string to place a camera and figures; preview
 * modes go on to ShopPreview. Figures other than the rifle rig come from Soldier, and a pose is
 * then a handful of animator settings made by Aim, Move, Wear or a table entry. Build runs once;
 * after that GestureSequence keeps firing triggers from its own Update.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;

namespace Desktop;

/// <summary>
/// The soldier in its poses, under the lit test sky: VELLOX_TEST_CHARACTERS=poses (a row of poses up close), far
/// (the same row through a narrow lens at 45 m, as a scope sees it), walk (one soldier walking across by root
/// motion, to be shot at several smoke times), rifle (the scope rig, reloading), preview (the shop's preview
/// character going through its gestures in turn; preview:all shows them side by side at once, preview:Preview2 one
/// gesture over and over from the front and the side).
/// </summary>
internal static class CharacterShowcase
{
    public const string Variable = "VELLOX_TEST_CHARACTERS";

    private static readonly Color Sky = new(0.74f, 0.82f, 0.9f);

    /// <summary>
    /// The order is the layout: the default view puts four to a row, the first four in front, so
    /// inserting an entry shifts those after it. Labels are also keys, matched by "pose:" modes and
    /// by the test in Build that turns some figures side-on.
    /// </summary>
    private static readonly (string Label, Action<Animator> Pose)[] Poses =
    [
        ("idle", a => a.SetFloat("Speed", 1f)),
        ("aim", a => Aim(a, 1f, 0f)),
        ("run", a => Move(a, 1f, 1.6f)),
        ("walk", a => Move(a, 0.75f, 1f)),
        ("low aim lean", a => Aim(a, 0.75f, 1f)),
        ("crouch", a => a.SetFloat("Height", 0.5f)),
        ("crouch aim", a => Aim(a, 0.5f, 0f)),
        ("crouch walk", a => Move(a, 0.5f, 1f)),
        ("prone aim", a => Aim(a, 0.25f, 0f)),
        ("crawl", a => Move(a, 0.25f, 1f)),
        ("victory", a => a.SetTrigger("Victory")),
        ("hide", a =>
        {
            // As the fake body stands when the cover search poses it: turned side-on, frozen.
            Move(a, 0.5f, 0f);
            // Enters the state by name, where the other entries go through parameters and
            // triggers.
            a.Play("Blend Tree");
        }),
        ("boonie", a => Wear(a, ("hat", "Characters/Pieces/boonie"), ("mask", "Characters/Pieces/mask"))),
        ("cap", a => Wear(a, ("hat", "Characters/Pieces/cap"), ("hair", "Characters/Pieces/hair_ponytail"), ("beard", "Characters/Pieces/beard"))),
        ("reload", a =>
        {
            // The trigger alone is not enough: the reload plays on the upper body, so that layer
            // is raised to full weight, as Aim does.
            a.SetLayerWeight(a.GetLayerIndex("UpperBody"), 1f);
            a.SetTrigger("Reload");
        }),
    ];

    /// <summary>
    /// Light and ground are set before the assets are loaded, so a missing body or controller
    /// leaves a lit, empty scene. A mode that matches no case gets the rows of poses.
    /// </summary>
    public static void Build(Scene scene, string mode)
    {
        var settings = RenderSettings.Of(scene);
        settings.SunDirection = new Vector3(0.5f, -0.7f, 0.5f);
        settings.SunColor = new Color(1f, 0.95f, 0.85f);
        settings.SunIntensity = 0.9f;
        settings.Ambient = new Color(0.55f, 0.58f, 0.64f);
        settings.FogEnabled = true;
        // The near row at about 11 m stands in front of the fog and the far view at 45 m a little
        // way into it. The fog shares its colour with the cameras' clear colour, so distant ground
        // fades into the background.
        settings.FogStart = 30f;
        settings.FogEnd = 160f;
        settings.FogColor = Sky;
        settings.Skybox = RenderSettings.CreateSky(new Color(0.36f, 0.55f, 0.82f), Sky, new Color(0.5f, 0.55f, 0.5f));

        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.SetPrimitive(PrimitiveMesh.Plane);
        groundRenderer.Color = new Color(0.55f, 0.52f, 0.4f);
        scene.Add(ground);

        var body = Assets.Load<HumanoidBody>("Characters/Soldier");
        var controller = Assets.Load<AnimatorController>("Animations/Soldier");
        if (body is null || controller is null)
            return;

        // Tested before the switch because the gesture name follows in the same string. "preview"
        // is 7 characters and the separator one, so "preview:all" passes "all", while "preview" or
        // "preview:" passes null and plays the gestures in turn.
        if (mode.StartsWith("preview", StringComparison.OrdinalIgnoreCase))
        {
            ShopPreview(scene, body, mode.Length > 8 ? mode[8..] : null);
            return;
        }

        var far = string.Equals(mode, "far", StringComparison.OrdinalIgnoreCase);
        switch (mode.ToLowerInvariant())
        {
            case "walk":
            {
                MakeCamera(scene, new Vector3(0f, 1.6f, -7f), new Vector3(0f, 0.9f, 0f), 50f);
                var soldier = Soldier(scene, body, controller, new Vector3(-3f, 0f, 0f), 90f);
                var animator = soldier.GetComponent<Animator>()!;
                // Nothing here moves the soldier: root motion carries it from x = -3 across the
                // camera's centre, so the moment of a screenshot decides where it stands.
                animator.ApplyRootMotion = true;
                Move(animator, 0.75f, 1f);
                break;
            }

            case "rifle":
            {
                // The rig has its own body and controller, but the soldier's must load as well,
                // since Build has already returned without them.
                var rigBody = Assets.Load<HumanoidBody>("Weapons/RifleRig");
                var rigController = Assets.Load<AnimatorController>("Animations/RifleRig");
                // The rig's root is the shooter's eye; the camera watches it from behind and to the left.
                MakeCamera(scene, new Vector3(-0.75f, 1.75f, -0.55f), new Vector3(0.05f, 1.35f, 0.4f), 50f);
                if (rigBody is null || rigController is null)
                    break;
                var rig = HumanoidBuilder.Build(rigBody, "RifleRig");
                rig.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
                scene.Add(rig);
                var animator = rig.AddComponent<Animator>();
                animator.Controller = rigController;
                animator.Play("Reload");
                break;
            }

            case var single when single.StartsWith("pose:", StringComparison.OrdinalIgnoreCase):
            {
                // One pose up close, from the front and the side, for working on it.
                var label = single[5..];
                // Find gives a default tuple when nothing matches, so a null Pose is the sign of
                // an unknown label. For "pose:crouch aim" the label is what follows the 5
                // characters of "pose:".
                var pose = Array.Find(Poses, p => string.Equals(p.Label, label, StringComparison.OrdinalIgnoreCase));
                if (pose.Pose is null)
                    Engine.Logging.Log.Warning($"{Variable}: no pose '{label}'; showing the default one. Poses: {string.Join(", ", Poses.Select(p => p.Label))}.");
                MakeCamera(scene, new Vector3(0f, 1.2f, -5f), new Vector3(0f, 0.85f, 0f), 40f);
                foreach (var (x, yaw) in new[] { (-0.5f, 180f), (0.5f, 90f) })
                    pose.Pose?.Invoke(Soldier(scene, body, controller, new Vector3(x, 0f, 0f), yaw).GetComponent<Animator>()!);
                break;
            }

            default:
            {
                // Rows of four: near enough to see the poses (the whole front row fits a portrait window), or through a narrow lens at scope distance.
                var distance = far ? 45f : 11f;
                // The narrow lens makes up for the distance: 10.5 degrees at 45 m takes in about 8
                // m, and 55 degrees at 11 m about 11 m, so the rows fill a similar part of the
                // picture.
                MakeCamera(scene, new Vector3(0f, far ? 4.5f : 4.4f, -distance), new Vector3(0f, 0.3f, 3.5f), far ? 10.5f : 55f);
                for (var i = 0; i < Poses.Length; i++)
                {
                    var row = i / 4;
                    // Centres four columns on x = 0, at -2.25, -0.75, 0.75 and 2.25. Entry 6,
                    // "crouch aim", lands in row 1, column 2: x = 0.75, z = 2.6.
                    var x = (i % 4 - 1.5f) * 1.5f;
                    // Moving poses are turned side-on so the stride shows; the rest face the
                    // camera, which looks from negative z.
                    var yaw = Poses[i].Label is "run" or "walk" or "crouch walk" or "crawl" ? 90f : 180f;
                    var soldier = Soldier(scene, body, controller, new Vector3(x, 0f, row * 2.6f), yaw);
                    Poses[i].Pose(soldier.GetComponent<Animator>()!);
                }

                break;
            }
        }
    }

    /// <summary>
    /// Each name serves as trigger and as state name in GestureSequence, so both must exist under
    /// it in the controller. The order is the playing order, and the first three form the front row
    /// of "preview:all".
    /// </summary>
    private static readonly string[] Gestures = ["Preview0", "Preview1", "Preview2", "Purchase0", "Purchase1", "Idle0", "Idle1"];

    private static void ShopPreview(Scene scene, HumanoidBody body, string? only)
    {
        // The shop's controller replaces the soldier's that Build loaded; without it no figure or
        // camera is added.
        var controller = Assets.Load<AnimatorController>("Animations/ShopPreview");
        if (controller is null)
            return;

        if (string.Equals(only, "all", StringComparison.OrdinalIgnoreCase))
        {
            // Side by side, all started together, so one screenshot shows every gesture at the same moment.
            // Previews in the front row, purchases and idles behind (the window is portrait).
            MakeCamera(scene, new Vector3(0f, 2.4f, -9.5f), new Vector3(0f, 1.1f, 1.3f), 42f);
            for (var i = 0; i < Gestures.Length; i++)
            {
                // Three in front and four behind, each row centred by its own count. Gesture 2
                // gives column 2 of 3, x = 1.15; gesture 3 gives column 0 of 4 in the second row,
                // x = -1.725.
                var (column, row, across) = i < 3 ? (i, 0, 3) : (i - 3, 1, 4);
                var at = new Vector3((column - (across - 1) / 2f) * 1.15f, 0f, row * 2.6f);
                var soldier = Soldier(scene, body, controller, at, 180f);
                // A single trigger makes the sequence repeat that gesture. The figures start
                // together, but clips of different lengths drift apart in later rounds.
                soldier.AddComponent<GestureSequence>().Triggers = [Gestures[i]];
            }

            return;
        }

        string[] triggers = Gestures;
        var views = new[] { (0f, 180f) };
        if (only is not null)
        {
            // Takes the spelling from the list, not from the mode, so "preview:preview2" still
            // fires "Preview2". An unknown name keeps the full list and the single front view.
            if (Array.Find(Gestures, g => string.Equals(g, only, StringComparison.OrdinalIgnoreCase)) is { } gesture)
            {
                triggers = [gesture];
                views = [(-0.45f, 180f), (0.75f, 270f)];
            }
            else
            {
                Engine.Logging.Log.Warning($"{Variable}: no gesture '{only}'; showing them all in turn. Gestures: {string.Join(", ", Gestures)}.");
            }
        }

        MakeCamera(scene, new Vector3(0f, 1.3f, -7f), new Vector3(0f, 1f, 0f), 40f);
        foreach (var (x, yaw) in views)
        {
            var stand = new SceneObject("Turntable");
            stand.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            // Squashes the sphere into a flat disc. The soldier is raised by 0.025, half of this
            // height, to stand on top of it.
            stand.Transform.LocalScale = new Vector3(1f, 0.05f, 1f);
            var top = stand.AddComponent<MeshRenderer>();
            top.SetPrimitive(PrimitiveMesh.Sphere);
            top.Color = new Color(0.3f, 0.3f, 0.33f);
            scene.Add(stand);
            Soldier(scene, body, controller, new Vector3(x, 0.025f, 0f), yaw).AddComponent<GestureSequence>().Triggers = triggers;
        }
    }

    /// <summary>Fires its triggers one after another, each once the state it started has played out, and round again.</summary>
    private sealed class GestureSequence : Component
    {
        private const float Pause = 0.4f;
        /// <summary>
        /// Index of the next trigger, wrapped by Update. It is used unchecked, so Triggers must not
        /// be swapped for a shorter list once the sequence is running.
        /// </summary>
        private int _next;
        /// <summary>
        /// World time before which nothing fires; the first value leaves the figure a moment in its
        /// starting state.
        /// </summary>
        private float _at = 0.3f;

        public string[] Triggers { get; set; } = [];

        protected override void Update()
        {
            var now = World!.Time.Time;
            if (Triggers.Length == 0 || now < _at)
                return;
            var animator = GetComponent<Animator>()!;
            var trigger = Triggers[_next];
            _next = (_next + 1) % Triggers.Length;
            animator.SetTrigger(trigger);
            // Looks on the first layer for a state named like the trigger and takes its first
            // clip's length, or 2 s when any link is missing. A 1.5 s clip fired at 10.0 s puts
            // the next trigger at 11.9 s, pause included.
            var length = animator.Controller?.Layers[0].FindState(trigger)?.Clips.FirstOrDefault()?.Length ?? 2f;
            Engine.Logging.Log.Info($"{SceneObject.Name}: {trigger} at {now:0.00} s for {length:0.00} s");
            _at = now + length + Pause;
        }
    }

    /// <summary>
    /// Returns the figure already in the scene with its controller set, so callers can pose it at
    /// once.
    /// </summary>
    private static SceneObject Soldier(Scene scene, HumanoidBody body, AnimatorController controller, Vector3 position, float yaw)
    {
        var soldier = HumanoidBuilder.Build(body, "Soldier");
        soldier.Transform.SetLocalPositionAndRotation(position, Engine.Mathematics.Rotations.Euler(0f, yaw, 0f));
        soldier.AddComponent<Animator>().Controller = controller;
        scene.Add(soldier);
        return soldier;
    }

    /// <summary>
    /// Uses the idle pose's Speed, so the pieces are seen on a plainly standing soldier. The body
    /// must carry a HumanoidRig.
    /// </summary>
    private static void Wear(Animator a, params (string Slot, string Piece)[] pieces)
    {
        a.SetFloat("Speed", 1f);
        var rig = a.GetComponent<HumanoidRig>()!;
        foreach (var (slot, piece) in pieces)
            rig.Dress(slot, Assets.Load<HumanoidPiece>(piece));
    }

    /// <summary>
    /// Height selects the stance: the table uses 1 for upright, 0.75 low, 0.5 crouched and 0.25
    /// prone. Direction is 0 for a straight aim and 1 for the lean.
    /// </summary>
    private static void Aim(Animator a, float height, float direction)
    {
        a.SetFloat("Speed", 1f);
        a.SetFloat("Height", height);
        a.SetFloat("Direction", direction);
        a.SetBool("Aiming", true);
        a.SetLayerWeight(a.GetLayerIndex("UpperBody"), 1f);
    }

    /// <summary>
    /// Direction is written as a float and as an integer, and the two must agree. Aiming and the
    /// layer weights are left as they are, so this suits a freshly built figure.
    /// </summary>
    private static void Move(Animator a, float height, float speed)
    {
        a.SetFloat("Height", height);
        a.SetFloat("Direction", 1f);
        a.SetInteger("DirectionInt", 1);
        a.SetFloat("Speed", speed);
    }

    private static SceneObject MakeCamera(Scene scene, Vector3 position, Vector3 target, float fieldOfView)
    {
        var camera = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        camera.Transform.LocalPosition = position;
        // Needs the position set first, since the rotation is worked out from where the camera
        // stands.
        camera.Transform.LookAt(target);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = fieldOfView;
        // The far plane lies well past the fog's end at 160, so the cut-off is hidden in full fog.
        lens.SetClipPlanes(0.05f, 300f);
        lens.ClearColor = Sky;
        scene.Add(camera);
        return camera;
    }
}
