/*
 * Builds the world that the trigger tests share and gives them ways to drive it. Create wires a
 * zone of the requested type, and the constructor subscribes to its events so that the journal
 * records them in order. Tests then either pass a Visitor to the zone's handlers or move a Mover
 * so that physics reports the contact. Time advances only through Run, which MoveIn and MoveOut
 * also call.
 */
using System.Numerics;
using Brantle;
using Brantle.UI;
using Engine.Core;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.Triggers;

/// <summary>
/// A world with one trigger zone at the origin (a 2 m trigger box), its model, bounce model and progress bar,
/// and a journal of the zone's events as "enter name" and "exit name".
/// </summary>
internal sealed class TriggerScene
{
    /// <summary>
    /// In two's complement -1 has all bits set, so the mask includes every layer.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Shared by Visitor, Mover and MoveOut, and raised on each use, so that the colliders they
    /// place get different spots.
    /// </summary>
    private int _visitors;

    private TriggerScene(World world, InteractionTrigger zone, BoxCollider volume)
    {
        World = world;
        Zone = zone;
        Volume = volume;
        zone.OnZoneEnterE += c =>
        {
            Entered.Add(c);
            Journal.Add($"enter {c.Name}");
        };
        zone.OnZoneExitE += c => Journal.Add($"exit {c.Name}");
    }

    public World World { get; }

    public InteractionTrigger Zone { get; }

    public BoxCollider Volume { get; }

    /// <summary>
    /// Null during construction; Create fills it in before handing the scene out, as it does
    /// BounceModel and Bar.
    /// </summary>
    public Transform Model { get; private set; } = null!;

    public Transform BounceModel { get; private set; } = null!;

    public Image Bar { get; private set; } = null!;

    public List<string> Journal { get; } = [];

    public List<Collider> Entered { get; } = [];

    /// <summary>
    /// The cast throws InvalidCastException if the scene was created with another kind of trigger.
    /// </summary>
    public AdvancedTrigger Advanced => (AdvancedTrigger)Zone;

    public DelayedTrigger Delayed => (DelayedTrigger)Zone;

    public static TriggerScene Create<T>(int mask = AllLayers) where T : InteractionTrigger, new()
    {
        var world = new World();
        var obj = world.CreateObject("zone");
        var volume = obj.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2f);
        volume.IsTrigger = true;
        var zone = obj.AddComponent<T>();
        zone.interactionMask = mask;
        zone.trigger = volume;
        var scene = new TriggerScene(world, zone, volume);
        scene.Model = world.CreateObject("model", obj.Transform).Transform;
        scene.BounceModel = world.CreateObject("bounce", scene.Model).Transform;
        var bar = world.CreateObject("bar", obj.Transform);
        scene.Bar = bar.AddComponent<Image>();
        var progress = bar.AddComponent<ProgressUI>();
        progress.fullBar = scene.Bar;
        // A plain InteractionTrigger matches no case: its scene still has a model and bar, but the
        // zone holds no reference to them.
        switch (zone)
        {
            case AdvancedTrigger advanced:
                advanced.mainModel = scene.Model;
                advanced.bounceModel = scene.BounceModel;
                break;
            case DelayedTrigger delayed:
                delayed.mainModel = scene.Model;
                delayed.bounceModel = scene.BounceModel;
                delayed.progressUI = progress;
                break;
        }

        return scene;
    }

    public static TriggerScene Create(string kind, int mask = AllLayers) => kind switch
    {
        "interaction" => Create<InteractionTrigger>(mask),
        "advanced" => Create<AdvancedTrigger>(mask),
        "delayed" => Create<DelayedTrigger>(mask),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>A static collider far from the zone, for calling the zone's handlers by hand.</summary>
    public Collider Visitor(string name, int layer = 0)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(100f + (10f * _visitors++), 0f, 0f);
        return obj.AddComponent<SphereCollider>();
    }

    /// <summary>A kinematic ball outside the zone, moved in and out by hand so the physics reports it.</summary>
    public Rigidbody Mover(string name, int layer = 0)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = Outside(_visitors++);
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    /// <summary>
    /// The box reaches 1 m from the origin and the ball's radius is 0.25 m, so an offset below 1.25
    /// m overlaps. One fixed step then lets physics notice the move.
    /// </summary>
    public void MoveIn(Rigidbody mover, float offset = 0f)
    {
        mover.Transform.Position = new Vector3(offset, 0f, 0f);
        Run(World.Time.FixedDeltaTime);
    }

    public void MoveOut(Rigidbody mover)
    {
        // Z is at least 5, which keeps the spot clear of the starting places, all at z = 0. With
        // one mover made so far, the counter is 1 and z is 10.
        mover.Transform.Position = Outside(0) + new Vector3(0f, 0f, 5f * (1 + _visitors++));
        Run(World.Time.FixedDeltaTime);
    }

    /// <summary>Runs frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, double frame = 0.1)
    {
        // Run(0.25) ticks 0.1, 0.1 and 0.05: the last frame is cut to fit. The tolerance stops a
        // rounding remainder from adding a tiny extra tick. The frame must be positive, or the
        // time left never shrinks.
        var left = seconds;
        while (left > 1e-9)
        {
            var step = Math.Min(frame, left);
            World.Tick(step);
            left -= step;
        }
    }

    private static Vector3 Outside(int index) => new(-20f - (5f * index), 0f, 0f);
}
