/*
 * Checks that animation clips and controllers survive the way from JSON to objects and back. The
 * constants hold small content files that Content writes to a temporary folder; a store loads
 * them, and AnimatorRig plays the controller so that bone angles show which clip is in force.
 * Another test builds a clip and a controller in code, writes them and reads them again. The two
 * theories feed malformed bodies and expect null together with a logged reason, so the log capture
 * has to be open before the load.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Resources;
using Engine.Tests.Resources;
using static Engine.Tests.Animation.AnimatorRig;

namespace Engine.Tests.Animation;

public class AnimationAssetTests
{
    /// <summary>
    /// Each key is its time followed by the values. Both spine keys hold a pitch of 10, so the
    /// expected angle does not depend on when the clip is sampled; the leg's key is the identity
    /// rotation.
    /// </summary>
    private const string Idle = """
        { "$type": "AnimationClip", "length": 1, "loop": true,
          "bones": [ { "path": "Hips/Spine", "euler": [[0, 10, 0, 0], [1, 10, 0, 0]] },
                     { "path": "Hips/LegL", "rotations": [[0, 0, 0, 0, 1]] } ] }
        """;

    /// <summary>
    /// Turns the leg as well as the spine, so a layer mask that failed to hold the leg back would
    /// show as 60 instead of 0.
    /// </summary>
    private const string Aim = """
        { "$type": "AnimationClip", "length": 0.5,
          "bones": [ { "path": "Hips/Spine", "euler": [[0, 60, 0, 0]] }, { "path": "Hips/LegL", "euler": [[0, 60, 0, 0]] } ],
          "events": [ { "time": 0, "function": "Step" } ] }
        """;

    /// <summary>
    /// Leaves the spine without keys. One cycle of a second carries the root 2 m along z, while the
    /// hips dip from 1 to 0.9 and back on their own track.
    /// </summary>
    private const string Walk = """
        { "$type": "AnimationClip", "length": 1, "loop": true,
          "bones": [ { "path": "Hips", "positions": [[0, 0, 1, 0], [0.5, 0, 0.9, 0], [1, 0, 1, 0]] } ],
          "rootMotion": { "positions": [[0, 0, 0, 0], [1, 0, 0, 2]] } }
        """;

    /// <summary>
    /// The Victory state names a clip that Content does not write, which the loading test relies
    /// on. UpperBody starts at weight 0 and its mask lists the spine alone, so it shows only once a
    /// test raises the weight.
    /// </summary>
    private const string Body = """
        { "$type": "AnimatorController",
          // comments and trailing commas are fine
          "parameters": [
            { "name": "Speed", "type": "Float", "default": 1 },
            { "name": "DirectionInt", "type": "Int" },
            { "name": "Aiming", "type": "Bool", "default": false },
            { "name": "Victory", "type": "Trigger" },
          ],
          "layers": [
            { "name": "Base", "defaultState": "Idle",
              "states": [
                { "name": "Idle", "clip": "Anim/idle" },
                { "name": "Walk", "clip": "Anim/walk", "speedParameter": "Speed" },
                { "name": "Victory", "clip": "Anim/missing" } ],
              "transitions": [
                { "from": "Idle", "to": "Walk", "duration": 0, "conditions": [ { "parameter": "DirectionInt", "mode": "NotEqual", "value": 0 } ] },
                { "from": "*", "to": "Victory", "duration": 0, "conditions": [ { "parameter": "Victory", "mode": "If" } ] } ] },
            { "name": "UpperBody", "weight": 0, "mask": ["Hips/Spine"],
              "states": [ { "name": "Aim", "clip": "Anim/aim" } ] }
          ] }
        """;

    /// <summary>
    /// The caller must dispose of the returned content and keep it until it has finished loading,
    /// because the store reads from its folder.
    /// </summary>
    private static (TempContent Content, AssetStore Store) Content()
    {
        var content = new TempContent()
            .Write("Anim/idle.json", Idle).Write("Anim/aim.json", Aim).Write("Anim/walk.json", Walk).Write("Anim/Body.json", Body);
        var store = new AssetStore(content.Root);
        AnimationAssets.Register(store);
        return (content, store);
    }

    [Fact]
    public void A_controller_from_content_plays_its_clips_and_a_missing_clip_only_silences_its_state()
    {
        using var capture = Log.Capture();
        var (content, store) = Content();
        using var _ = content;

        var controller = store.Load<AnimatorController>("Anim/Body");
        Assert.NotNull(controller);
        Assert.True(capture.Contains(LogLevel.Error, "'Anim/missing'"));
        // The state holds the very instance the store hands out for that path, so a change made to
        // one would be seen through the other.
        Assert.Same(store.Load<AnimationClip>("Anim/idle"), controller.Layers[0].States[0].Children[0].Clip);
        // Paths come in order of first use: idle brings the spine and the leg, walk adds the hips,
        // and aim repeats two that are already known.
        Assert.Equal(["Hips/Spine", "Hips/LegL", "Hips"], controller.BonePaths);

        var rig = new AnimatorRig(controller);
        rig.Tick();
        Assert.Equal(10f, PitchOf(rig.Spine), 0.01f);

        // At full weight the aim replaces the spine's 10 degrees with 60, while the leg, which the
        // mask leaves out, stays at the 0 of the idle clip.
        rig.Animator.SetLayerWeight(1, 1f);
        rig.Tick();
        Assert.Equal(60f, PitchOf(rig.Spine), 0.01f);
        Assert.Equal(0f, PitchOf(rig.LegL), 0.01f);

        // Any value but 0 meets the NotEqual condition, and the transition's duration of 0 makes
        // it a cut. Speed 2 then plays the walk at twice its pace, a tenth of a cycle for each
        // step of 0.05 s.
        rig.Animator.SetInteger("DirectionInt", 1);
        rig.Animator.SetFloat("Speed", 2f);
        rig.Animator.ApplyRootMotion = true;
        rig.Run(0.5f, 0.05f);
        // The first frame cuts to the walk; then nine frames of a tenth of a cycle at 2 m a cycle. The hips bob by their own keys.
        Assert.Equal(1.8f, rig.Root.Transform.Position.Z, 0.01f);
        Assert.InRange(rig.Hips.LocalPosition.Y, 0.9f, 1f);

        rig.Animator.SetTrigger("Victory");
        // Without this the upper layer would still hold the spine at 60 and hide whether the
        // silent state lets it go back to rest.
        rig.Animator.SetLayerWeight(1, 0f);
        rig.Tick();
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Victory"));
        // The silent state leaves the bones at rest.
        Assert.Equal(0f, PitchOf(rig.Spine), 0.01f);
    }

    [Fact]
    public void Clips_and_controllers_load_by_their_own_converters_without_registering()
    {
        using var content = new TempContent().Write("Anim/idle.json", Idle);
        // AnimationAssets.Register is left out on purpose here: the clip has to load without it.
        var store = new AssetStore(content.Root);
        var clip = store.Load<AnimationClip>("Anim/idle");
        Assert.NotNull(clip);
        // The JSON gives no name, so this one comes from the last part of the path.
        Assert.Equal("idle", clip.Name);
        Assert.True(clip.Loop);
        Assert.Equal(10f, PitchOf(clip.Bones[0].SampleRotation(0.5f)), 0.01f);
    }

    [Fact]
    public void Written_clips_and_controllers_read_back_the_same()
    {
        var clip = new AnimationClip("walk", 1.25f, loop: true);
        clip.AddBone("Hips").AddPosition(0f, new Vector3(0f, 1f, 0f)).AddEuler(0f, new Vector3(5f, 0f, 0f)).AddEuler(0.5f, new Vector3(0f, 20f, 0f));
        clip.AddRootMotion(0f, Vector3.Zero).AddRootMotion(1.25f, new Vector3(0f, 0f, 1.5f), 30f);
        // Fills the string, float and int parameters with different values, so one that is lost or
        // swapped on the way shows up.
        clip.AddEvent(0.4f, "Land", "left", 0.5f, 2);
        var back = AnimationClipJson.Read(clip.ToJson(), "walk");

        Assert.Equal(1.25f, back.Length);
        Assert.True(back.Loop);
        // Steps of 0.125 add up exactly in binary, so the loop takes eleven samples and reaches
        // 1.25 itself. Those after the last rotation key at 0.5 compare how the end is held.
        for (var t = 0f; t <= 1.25f; t += 0.125f)
        {
            // Rotations are compared by the angle between them, which allows for rounding;
            // positions must match exactly.
            Assert.True(Engine.Mathematics.Rotations.Angle(clip.Bones[0].SampleRotation(t), back.Bones[0].SampleRotation(t)) < 0.01f);
            Assert.Equal(clip.Bones[0].SamplePosition(t), back.Bones[0].SamplePosition(t));
        }

        Assert.Equal(30f, back.RootMotion!.GetYaw(1));
        var e = Assert.Single(back.Events);
        Assert.Equal((0.4f, "Land", "left", 0.5f, 2), (e.Time, e.FunctionName, e.StringParameter, e.FloatParameter, e.IntParameter));

        var c = new AnimatorController("Body");
        c.AddFloat("Height", 0.5f);
        c.AddFloat("Direction");
        c.AddBool("Aiming", true);
        c.AddTrigger("TakeHit");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", clip, 0.5f, "Height");
        layer.AddBlendTree2D("Blend Tree", "Direction", "Height", (clip, new Vector2(-1f, 0.25f)), (clip, new Vector2(1f, 1f)));
        layer.AddBlendTree1D("Crouch", "Height", (clip, 0.25f), (clip, 1f));
        layer.AddTransition("Idle", "Crouch", 0.2f, 0.9f, AnimatorCondition.Less("Height", 0.5f)).Offset = 0.1f;
        layer.AddAnyStateTransition("Idle", 0.05f, AnimatorCondition.If("TakeHit")).CanTransitionToSelf = false;
        // A state without a clip has to survive the round trip too.
        c.AddLayer("UpperBody", 0f, "Hips/Spine").AddState("Aim", null);

        // The lambda stands in for the asset store: the controller refers to its clip by the path
        // \"walk\", and any other path would resolve to null.
        var read = AnimatorControllerJson.Read(c.ToJson(), path => path == "walk" ? back : null, "Body");

        // Equal text covers all that is written in one go, but it cannot reveal a value the writer
        // itself leaves out. That is why the lines after it look at the object.
        Assert.Equal(c.ToJson(), read.ToJson());
        Assert.Equal(AnimatorMotionKind.BlendTree2D, read.Layers[0].States[1].Kind);
        // Parameters keep their order, so index 2 is Aiming, whose default of true is held as 1.
        Assert.Equal(1f, read.Parameters[2].DefaultValue);
        // Any-state transitions share the list with ordinary ones; this is the second one added.
        Assert.False(read.Layers[0].Transitions[1].CanTransitionToSelf);
    }

    /// <summary>
    /// Each row has a fault and a piece of the message that must name it. The types 'Float, Int'
    /// and '1' matter because .NET's enum parsing accepts lists of names and bare numbers, so a
    /// reader that leaned on it alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("""{"layers": []}""", "at least one layer")]
    [InlineData("""{"parameters": [{"name": "H", "type": "Double"}], "layers": [{"name": "B", "states": [{"name": "S"}]}]}""", "type 'Double'")]
    [InlineData("""{"parameters": [{"name": "H", "type": "Float, Int"}], "layers": [{"name": "B", "states": [{"name": "S"}]}]}""", "type 'Float, Int'")]
    [InlineData("""{"parameters": [{"name": "H", "type": "1"}], "layers": [{"name": "B", "states": [{"name": "S"}]}]}""", "type '1'")]
    [InlineData("""{"layers": [{"name": "B", "states": [{"name": "S"}], "transitions": [{"from": "S", "to": "T", "exitTime": 1}]}]}""", "'T'")]
    [InlineData("""{"layers": [{"name": "B", "states": [{"name": "S"}], "transitions": [{"from": "S", "to": "S"}]}]}""", "neither an exit time nor conditions")]
    [InlineData("""{"parameters": [{"name": "A", "type": "Bool"}], "layers": [{"name": "B", "states": [{"name": "S"}], "transitions": [{"from": "*", "to": "S", "conditions": [{"parameter": "A", "mode": "Above"}]}]}]}""", "mode 'Above'")]
    [InlineData("""{"layers": [{"name": "B", "blending": "Additive", "states": [{"name": "S"}]}]}""", "only Override")]
    [InlineData("""{"layers": [{"name": "B", "states": [{"name": "S", "blend": {"parameter": "Nope", "children": [{"clip": "Anim/idle", "threshold": 0}]}}]}]}""", "'Nope'")]
    [InlineData("""{"layers": [{"name": "B", "weight": 3, "states": [{"name": "S"}]}]}""", "between 0 and 1")]
    public void A_malformed_controller_is_logged_with_its_file_and_the_reason_and_loads_as_null(string body, string reason)
    {
        using var capture = Log.Capture();
        // Inserting at index 1 puts the type just behind the opening brace, so a body must start
        // with a brace and hold at least one member. The idle clip is written as well, so the row
        // that blends it fails over its unknown parameter and not over a missing file.
        using var content = new TempContent().Write("Anim/idle.json", Idle).Write("Anim/Bad.json", body.Insert(1, "\"$type\": \"AnimatorController\", "));
        var store = new AssetStore(content.Root);
        AnimationAssets.Register(store);

        Assert.Null(store.Load<AnimatorController>("Anim/Bad"));
        Assert.True(capture.Contains(LogLevel.Error, "Anim/Bad"), string.Join("\n", capture.Entries));
        Assert.True(capture.Contains(LogLevel.Error, reason), string.Join("\n", capture.Entries));
    }

    /// <summary>
    /// Each row breaks one rule: an Euler key is a time and three angles, a bone has Euler or
    /// quaternion keys but not both, four zeros give no direction to turn, times may not be
    /// negative, a path is required and may occur once, and an event needs its function.
    /// </summary>
    [Theory]
    [InlineData("""{"bones": [{"path": "Hips", "euler": [[0, 1, 2]]}]}""", "array of 4 numbers")]
    [InlineData("""{"bones": [{"path": "Hips", "euler": [[0, 1, 2, 3]], "rotations": [[0, 0, 0, 0, 1]]}]}""", "give one")]
    [InlineData("""{"bones": [{"path": "Hips", "rotations": [[0, 0, 0, 0, 0]]}]}""", "not a rotation")]
    [InlineData("""{"bones": [{"path": "Hips", "positions": [[-1, 0, 0, 0]]}]}""", "zero or more")]
    [InlineData("""{"bones": [{"euler": []}]}""", "\"path\"")]
    [InlineData("""{"bones": [{"path": "A"}, {"path": "A"}]}""", "twice")]
    [InlineData("""{"events": [{"time": 0.5}]}""", "\"function\"")]
    public void A_malformed_clip_is_logged_with_the_reason_and_loads_as_null(string body, string reason)
    {
        using var capture = Log.Capture();
        using var content = new TempContent().Write("Anim/bad.json", body.Insert(1, "\"$type\": \"AnimationClip\", "));
        var store = new AssetStore(content.Root);

        Assert.Null(store.Load<AnimationClip>("Anim/bad"));
        Assert.True(capture.Contains(LogLevel.Error, reason), string.Join("\n", capture.Entries));
    }
}
