/*
 * Drives particle systems through their whole life: bursts, looping, stopping, pooling, clock
 * choice, motion and drawing. Most tests get a world and a configured system from NewBurst, which
 * has already ticked one frame, then advance with Run and compare particle counts and the number
 * of Stopped calls. Times in the tests therefore start at 0.1 s for a system that plays on awake.
 * The system ends, and raises Stopped, when it no longer emits and its last particle is gone, or
 * at once when stopped with clear.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private const double Frame = 0.1;

    /// <summary>
    /// Builds a system with a 0.5 s cycle and one burst at time 0. The object stays inactive while
    /// it is set up, so that playing on awake sees the finished settings. With playOnAwake false
    /// the frame ticked here emits nothing, and the caller can change settings before calling Play.
    /// </summary>
    private static (World World, ParticleSystem System) NewBurst(int count = 10, float lifetime = 1f, bool playOnAwake = true)
    {
        var world = new World();
        var obj = world.CreateObject("hit");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = playOnAwake;
        system.Duration = 0.5f;
        system.StartLifetime = lifetime;
        system.Bursts.Add(new ParticleBurst(0f, count));
        // A fixed seed makes the random draws the same on every run.
        system.Random = new RandomSource(3);
        obj.SetActive(true);
        // Plays as it starts, in the first frame.
        world.Tick(Frame);
        return (world, system);
    }

    /// <summary>
    /// Ticks whole frames. The small tolerance absorbs rounding: ten additions of 0.1 give slightly
    /// less than 1, and without it Run(world, 1) would tick an eleventh time.
    /// </summary>
    private static void Run(World world, double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
            world.Tick(Frame);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_system_stops_and_says_so_once()
    {
        var (world, system) = NewBurst(count: 12, lifetime: 1f);
        var stops = 0;
        system.Stopped += () => stops++;
        Assert.Equal(12, system.ParticleCount);
        Assert.True(system.IsPlaying);

        Run(world, 0.6);
        Assert.Equal(12, system.ParticleCount);
        // At 0.7 s the 0.5 s cycle is over but the particles live for 1 s, so emission has ended
        // while Stopped still has to wait.
        Assert.False(system.IsEmitting);
        Assert.Equal(0, stops);

        Run(world, 0.5);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.Equal(1, stops);

        Run(world, 1);
        Assert.Equal(1, stops);

        // The pool's reuse: clear, play, and it runs and stops again.
        system.Clear();
        system.Play();
        // Play emits the burst at time 0 within the call, before any tick.
        Assert.Equal(12, system.ParticleCount);
        Run(world, 1.1);
        Assert.Equal(2, stops);
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle_until_stopped_and_then_lets_its_particles_run_out()
    {
        // A lifetime of 0.35 s is shorter than the 0.5 s cycle, so bursts never overlap and a
        // count of 4 means exactly one burst is alive.
        var (world, system) = NewBurst(count: 4, lifetime: 0.35f);
        system.Loop = true;
        var stops = 0;
        system.Stopped += () => stops++;

        Run(world, 0.2);
        Assert.Equal(4, system.ParticleCount);
        Run(world, 0.3);
        // The first burst is gone and the second one, at 0.5 s, is alive.
        Assert.Equal(4, system.ParticleCount);
        Run(world, 2);
        // Several cycles have ended by now; the end of a cycle in a loop is not a stop.
        Assert.Equal(0, stops);

        system.Stop();
        // Stop without clear ends only the emission. The burst from about 2.5 s is still alive, so
        // the system counts as playing until it runs out.
        Assert.True(system.IsPlaying);
        Run(world, 0.5);
        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Stopping_with_clear_ends_at_once_and_the_stop_action_can_switch_the_object_off()
    {
        var (_, system) = NewBurst(count: 5);
        system.StopAction = ParticleStopAction.Disable;
        var stops = 0;
        system.Stopped += () => stops++;

        system.Stop(clear: true);
        // The world is not ticked after the stop, so both the callback and the stop action must
        // happen inside the call.
        Assert.Equal(1, stops);
        Assert.False(system.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_failing_stop_handler_is_logged_and_the_others_still_hear_it()
    {
        var (world, system) = NewBurst(count: 1, lifetime: 0.1f);
        var heard = false;
        system.Stopped += () => throw new InvalidOperationException("boom");
        // Subscribed after the failing handler on purpose: a plain event invocation would end at
        // the first exception and never reach this one.
        system.Stopped += () => heard = true;
        using var capture = Engine.Logging.Log.Capture();

        Run(world, 1);
        Assert.True(capture.Contains(Engine.Logging.LogLevel.Error, "boom"));
        Assert.True(heard);
    }

    [Fact]
    public void Switched_back_on_it_plays_afresh_so_a_clear_and_play_in_the_same_step_keeps_its_burst()
    {
        // The pool's reuse: switch the object on, clear, play.
        var (world, system) = NewBurst(count: 6, lifetime: 0.3f);
        var stops = 0;
        system.Stopped += () => stops++;
        Run(world, 1);
        Assert.Equal(1, stops);
        system.SceneObject.SetActive(false);

        system.SceneObject.SetActive(true);
        // Clear and Play run before the first frame after switching on. That frame must neither
        // wipe this burst nor add a second, so 6 particles are expected, not 0 or 12.
        system.Clear();
        system.Play();
        world.Tick(Frame);
        Assert.True(system.IsPlaying);
        Assert.Equal(6, system.ParticleCount);

        // Put away in the middle of a cycle: no stop callback, and taken out again it bursts again from time 0.
        system.Duration = 5f;
        // This stop raises the second callback. The longer cycle then keeps the system playing at
        // 0.5 s although its 0.3 s particles are gone, so switching off really interrupts it.
        system.Stop(clear: true);
        system.Play();
        Run(world, 0.5);
        system.SceneObject.SetActive(false);
        Assert.Equal(2, stops);
        system.SceneObject.SetActive(true);
        world.Tick(Frame);
        Assert.Equal(6, system.ParticleCount);
        // One frame on the clock shows that the cycle restarted instead of going on from 0.5 s.
        Assert.Equal((float)Frame, system.Time, 4);

        // Switched on and stopped before its first frame, it stays stopped.
        system.SceneObject.SetActive(false);
        system.SceneObject.SetActive(true);
        // Stop must also cancel the automatic play that is waiting for the first frame.
        system.Stop();
        world.Tick(Frame);
        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
    }

    /// <summary>
    /// The lifetime is 0.5 s and the run 1 s. Normal scaled time uses the particles up, a time
    /// scale of 0 freezes all 4, and unscaled time uses them up despite the scale of 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0)]
    [InlineData(false, 0f, 4)]
    [InlineData(true, 0f, 0)]
    public void Particles_age_in_scaled_time_unless_told_to_use_real_time(bool unscaled, float timeScale, int alive)
    {
        var (world, system) = NewBurst(count: 4, lifetime: 0.5f, playOnAwake: false);
        system.UseUnscaledTime = unscaled;
        system.Play();
        world.Time.TimeScale = timeScale;
        Run(world, 1);
        Assert.Equal(alive, system.ParticleCount);
        Assert.Equal(alive > 0, system.IsPlaying);
    }

    /// <summary>
    /// NaN is the awkward case: every ordering comparison with it is false, so a test such as age
    /// &gt;= lifetime would keep the particle for ever.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_lifetime_of_nothing_or_nonsense_ends_at_the_next_step_and_the_system_still_stops(float lifetime)
    {
        var (world, system) = NewBurst(count: 3, lifetime: lifetime, playOnAwake: false);
        var stops = 0;
        system.Stopped += () => stops++;
        system.Play();
        Run(world, 1);
        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_stop_handler_that_plays_again_keeps_the_object_from_its_stop_action()
    {
        var (world, system) = NewBurst(count: 2, lifetime: 0.2f);
        system.StopAction = ParticleStopAction.Destroy;
        var stops = 0;
        system.Stopped += () =>
        {
            if (++stops == 1)
                system.Play();
        };

        // The first cycle ends at about 0.5 s and the handler starts another that lasts until
        // about 1 s. At 0.8 s there has been one stop, and the Destroy action must have been held
        // back.
        Run(world, 0.7);
        Assert.Equal(1, stops);
        Assert.True(system.IsAlive);
        Run(world, 1);
        // The second time the handler does not play, so the stop action goes ahead.
        Assert.Equal(2, stops);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Particles_fly_out_fall_with_gravity_and_change_colour_and_size_over_their_lives()
    {
        var (_, system) = NewBurst(playOnAwake: false);
        system.StartSpeed = 2f;
        // With no angle and no radius the particle starts at the object's position and flies
        // straight ahead, which makes the expected numbers exact.
        system.ShapeAngle = 0f;
        system.ShapeRadius = 0f;
        system.GravityModifier = 1f;
        system.StartSize = 0.5f;
        system.EndSizeFactor = 0f;
        system.StartColor = Color.White;
        system.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Red.WithAlpha(0f));
        system.Transform.Position = new Vector3(1f, 2f, 3f);
        // Emits by hand without playing, so the configured burst adds nothing and a single
        // particle is left to inspect.
        system.Emit(1);

        system.Simulate(0.5f);
        var p = Assert.Single(system.Particles.ToArray());
        // Forward is +z; gravity pulls down 9.81 per second, applied each step before moving.
        Assert.Equal(3f + 2f * 0.5f, p.Position.Z, 4);
        // One step of 0.5 s brings the fall speed to 4.905 and moves the particle 2.4525 down.
        // Splitting the step would give a smaller drop, so the number depends on Simulate taking
        // it whole.
        Assert.Equal(2f - 9.81f * 0.5f * 0.5f, p.Position.Y, 3);
        // Halfway through a 1 s life, size is halfway from 0.5 to 0, and colour halfway from white
        // to clear red.
        Assert.Equal(0.25f, p.Size, 4);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), p.Color);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Rate_over_time_spreads_particles_over_the_cycle_and_max_particles_caps_them()
    {
        // The burst is empty and the 10 s lifetime outlasts the test, so the count is simply what
        // the rate has emitted.
        var (world, system) = NewBurst(count: 0, lifetime: 10f, playOnAwake: false);
        system.Duration = 10f;
        system.RateOverTime = 10f;
        system.Play();
        Run(world, 1);
        Assert.Equal(10, system.ParticleCount);

        system.MaxParticles = 15;
        Run(world, 1);
        // Another second at 10 per second would make 20; the cap holds it at 15.
        Assert.Equal(15, system.ParticleCount);
    }

    [Fact]
    public void Live_particles_reach_the_frame_as_camera_facing_quads_in_their_colour()
    {
        var (world, system) = NewBurst(count: 3, playOnAwake: false);
        var backend = new HeadlessRenderBackend();
        RenderSystem.Of(world).Backend = backend;
        var eye = world.CreateObject("camera");
        // The camera is turned so that a quad left in its default orientation would fail the
        // facing check.
        eye.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        eye.AddComponent<Camera>();
        system.StartColor = Color.Red;
        system.StartSize = 0.4f;
        system.Play();

        world.Tick(1.0 / 60.0);
        Assert.Equal(3, backend.Draws.Count);
        foreach (var draw in backend.Draws)
        {
            Assert.Same(Mesh.Primitive(PrimitiveMesh.Quad), draw.Mesh);
            Assert.Equal(Color.Red, draw.Color);
            Assert.True(draw.DoubleSided);
            // The quad's front is its -z side, so that direction, taken into the world, must run
            // against the camera's forward.
            var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, draw.World));
            Assert.True(Vector3.Dot(normal, eye.Transform.Forward) < -0.999f, "a particle turns its face to the camera");
            // The length of the transformed x axis is the scale, which must equal the particle's
            // size.
            Assert.Equal(0.4f, Vector3.TransformNormal(Vector3.UnitX, draw.World).Length(), 4);
        }
    }
}
