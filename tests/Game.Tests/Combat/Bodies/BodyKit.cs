using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Resources;
using Game.Tests.Audio;
using Vellox;

namespace Game.Tests.Combat.Bodies;

/// <summary>A world with sound, haptics and a floor, and the shipped soldier built as a body of the duel.</summary>
internal sealed class BodyKit
{
    public const float Frame = 1f / 60f;

    public static readonly AssetStore Store = new(AssetStore.DefaultRoot);

    public BodyKit()
    {
        Audio = AudioScene.Create();
        World = Audio.World;
        HapticFeedback.Init(new DefaultHapticModule());
        var floor = new SceneObject("Ground");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 120f);
        World.ActiveScene.Add(floor);
    }

    public AudioScene Audio { get; }

    public World World { get; }

    public HeadlessAudioDevice Device => Audio.Device;

    /// <summary>Builds a soldier, puts it at <paramref name="position"/> and joins it to the scene (it wakes at once).</summary>
    public SoldierParts Soldier<T>(Vector3 position, float angle = 0f, bool frozen = false, Action<SoldierParts>? beforeJoin = null)
        where T : Body, new()
    {
        var parts = SoldierBodies.Build<T>(typeof(T).Name, angle, frozen, Store);
        parts.Root.Transform.Position = position;
        beforeJoin?.Invoke(parts);
        World.ActiveScene.Add(parts.Root);
        return parts;
    }

    public static Bullet Bullet(int damage)
    {
        var bullet = new SceneObject("Bullet").AddComponent<Bullet>();
        bullet.Damage = damage;
        return bullet;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            World.Tick(Frame);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));
}

/// <summary>Every call of a body's three events, in order.</summary>
internal sealed class BodyJournal
{
    public BodyJournal(Body body)
    {
        body.OnHitted += h => Hitted.Add(h);
        body.OnPredictiveHitted += (h, _, alive) => Predicted.Add((h, alive));
        body.OnHealthChanged += (hp, max) => Health.Add((hp, max));
    }

    public List<BodyPartHandler> Hitted { get; } = [];

    public List<(BodyPartHandler Handler, bool Alive)> Predicted { get; } = [];

    public List<(int Hp, int Max)> Health { get; } = [];
}
