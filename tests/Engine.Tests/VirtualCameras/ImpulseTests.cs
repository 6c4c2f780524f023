/*
 * Checks the camera shake that an ImpulseSource fires and a CameraBrain adds to the real camera's
 * pose. Shaker prepares one steady shot and a source whose impulses hold for 0.2 s and decay over
 * 0.3 s; tests then fire, tick at 1/60 s and compare the output with Home. The count in
 * CameraImpulses tells whether an impulse is still alive. The envelope and the limits on settings
 * are checked without running frames.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.VirtualCameras;

namespace Engine.Tests.VirtualCameras;

public class ImpulseTests
{
    private static readonly Vector3 Home = new(0f, 1f, -3f);

    private static (CameraRig Rig, VirtualCamera Vcam, ImpulseSource Source) Shaker()
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var vcam = rig.Add("shot", Home);
        vcam.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        var source = rig.World.CreateObject("barrel").AddComponent<ImpulseSource>();
        source.Duration = 0.2f;
        source.DecayTime = 0.3f;
        // Brings the real camera to the shot before a test fires, so what moves it afterwards is
        // the shake.
        rig.Tick(1f / 60f);
        return (rig, vcam, source);
    }

    [Fact]
    public void An_impulse_shakes_the_camera_then_fades_and_leaves_the_pose_exactly_as_it_was()
    {
        var (rig, vcam, source) = Shaker();
        var still = (rig.Position, rig.Camera.Transform.Rotation);
        source.GenerateImpulse(0.5f);

        var moved = 0f;
        var turned = 0f;
        var lateMoved = 0f;
        // Thirty frames of 1/60 s are 0.5 s, the impulse's whole life of 0.2 s hold and 0.3 s
        // decay.
        for (var i = 0; i < 30; i++)
        {
            rig.Tick(1f / 60f);
            var distance = Vector3.Distance(Home, rig.Position);
            Assert.True(distance <= 0.5f + 1e-4f, $"moved {distance}, further than the impulse");
            moved = MathF.Max(moved, distance);
            turned = MathF.Max(turned, Rotations.Angle(still.Item2, rig.Camera.Transform.Rotation));
            // The last six frames begin about 0.42 s in, well into the decay.
            if (i >= 24)
                lateMoved = MathF.Max(lateMoved, distance);
        }

        Assert.True(moved > 0.2f, $"barely shook: {moved}");
        Assert.True(turned > 0.1f, $"barely tilted: {turned}");
        Assert.True(lateMoved < moved * 0.2f, $"still shaking hard near the end: {lateMoved} of {moved}");

        // One frame past the end, the impulse must be gone and the pose equal without any
        // tolerance.
        rig.Tick(1f / 60f);
        Assert.Equal(still, (rig.Position, rig.Camera.Transform.Rotation));
        Assert.Equal(0, CameraImpulses.Of(rig.World).Count);
        // The shake only ever touched the output, never the virtual camera's own state.
        Assert.Equal(Home, vcam.State.Position);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.35f, 0.25f)]
    [InlineData(0.5f, 0f)]
    [InlineData(9f, 0f)]
    public void The_envelope_holds_for_the_duration_and_decays_to_zero(float age, float expected)
    {
        // The hold is 0.2 s and the decay 0.3 s. Age 0.35 is halfway through the decay, (0.35 -
        // 0.2) / 0.3 = 0.5, yet a quarter is expected there, so the fade is not linear.
        var impulse = new CameraImpulses.Impulse(0d, false, Vector3.UnitY, 0.2f, 0.3f, 12f, 1f);
        Assert.Equal(expected, impulse.Envelope(age), 4);
    }

    [Fact]
    public void The_velocity_sets_the_shake_direction_and_the_source_strength_scales_it()
    {
        var (rig, _, source) = Shaker();
        source.Strength = 2f;
        source.RotationAmplitude = 0f;
        // A velocity of 0.25 times the strength of 2 allows a swing of up to 0.5, along X only.
        source.GenerateImpulse(new Vector3(0.25f, 0f, 0f));
        var largest = 0f;
        // Ten frames last about 0.17 s and stay inside the hold, so the swing is not yet weakened
        // by decay and should pass 0.4.
        for (var i = 0; i < 10; i++)
        {
            rig.Tick(1f / 60f);
            var d = rig.Position - Home;
            Assert.Equal(0f, d.Y, 5);
            Assert.Equal(0f, d.Z, 5);
            largest = MathF.Max(largest, MathF.Abs(d.X));
        }

        Assert.InRange(largest, 0.4f, 0.5f + 1e-4f);
    }

    [Fact]
    public void A_brain_with_no_gain_ignores_shakes_and_a_paused_game_holds_a_scaled_one()
    {
        var (rig, _, source) = Shaker();
        // The gain mutes the output of this brain only; the impulse still exists and is counted
        // further down.
        rig.Brain.ImpulseGain = 0f;
        source.GenerateImpulse(1f);
        rig.Tick(1f / 60f);
        rig.Tick(1f / 60f);
        Assert.Equal(Home, rig.Position);

        // Paused: scaled time stands still, so a scaled shake neither plays nor runs out; a real-time one runs out.
        rig.Brain.ImpulseGain = 1f;
        rig.World.Time.TimeScale = 0f;
        // Applies to impulses fired from here on; the one already in flight keeps to scaled time.
        source.UseUnscaledTime = true;
        source.GenerateImpulse(1f);
        rig.Run(1f, 1f / 60f);
        // The real-time impulse has outlived its 0.5 s, while the scaled one stood still, so one
        // remains.
        Assert.Equal(1, CameraImpulses.Of(rig.World).Count);
        rig.World.Time.TimeScale = 1f;
        // With time flowing again, the scaled impulse runs out as well.
        rig.Run(1f, 1f / 60f);
        Assert.Equal(0, CameraImpulses.Of(rig.World).Count);
        Assert.Equal(Home, rig.Position);
    }

    [Fact]
    public void Impossible_source_settings_throw()
    {
        var source = new CameraRig().World.CreateObject("s").AddComponent<ImpulseSource>();
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Strength = -1f);
        // NaN makes every ordering comparison false, so it needs rejecting apart from negative
        // values.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Duration = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.DecayTime = -0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Frequency = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.GenerateImpulse(new Vector3(float.NaN, 0f, 0f)));
    }
}
