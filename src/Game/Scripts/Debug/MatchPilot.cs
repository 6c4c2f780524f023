using System.Numerics;
using Engine.Core;
using Engine.Randomness;

namespace Vellox;

/// <summary>
/// Plays a match by itself through the same calls a finger makes: in the player's turn it drags the scope onto the
/// hiding opponent and lifts the finger to fire; in the opponent's turn it can fire the aiming opponent's rifle at the
/// player. Used by the headless match runner, the scenario tests and the desktop's scripted showcase.
/// </summary>
public sealed class MatchPilot : Component
{
    public GameManager? Game;
    public InputManager? Input;

    /// <summary>Chance that a player's shot goes for the head; otherwise the chest.</summary>
    public float HeadChance = 1f;

    /// <summary>Chance that a player's shot is aimed a little beside the target on purpose.</summary>
    public float MissChance;

    /// <summary>Seconds of scaled time between the start of a turn (or a shot) and the next shot.</summary>
    public float ShotDelay = 0.6f;

    /// <summary>Fire the aiming opponent's rifle at the player in its turn, in place of the opponent's own fire.</summary>
    public bool ShootsForOpponent = true;

    public float OpponentShotDelay = 1.2f;

    /// <summary>Chance that an opponent's shot is aimed at a limb of the player rather than beside it.</summary>
    public float OpponentAccuracy = 0.5f;

    public RandomSource Random { get; set; } = new(1);

    public int PlayerShots { get; private set; }
    public int OpponentShots { get; private set; }

    private float _wait;
    private bool _aimed;
    private bool _head;
    private Vector3 _miss;
    private GameState _lastState;

    protected override void Update()
    {
        if (Game is null || Input is null)
            return;
        if (ShootsForOpponent && Game._enemyAiming is { AutoShoot: true } shooter)
            shooter.AutoShoot = false;
        var state = Game.State;
        if (state != _lastState)
        {
            _lastState = state;
            _aimed = false;
            _wait = state == GameState.Hiding ? OpponentShotDelay + 3f : ShotDelay;
        }

        _wait -= World!.Time.DeltaTime;
        if (_wait > 0f)
            return;

        switch (state)
        {
            case GameState.Aiming:
                PlayerTurn();
                break;
            case GameState.Hiding when ShootsForOpponent:
                OpponentTurn();
                break;
        }
    }

    private void PlayerTurn()
    {
        var scope = Game!._rifleCamera;
        var target = Game._enemy;
        if (scope is null || target is null || !target.SceneObject.ActiveInHierarchy || scope.Ammo.Left <= 0)
            return;

        if (!_aimed)
        {
            _miss = Random.Chance(MissChance)
                ? new Vector3(Random.Range(-1.5f, 1.5f), Random.Range(0.6f, 1.2f), 0f)
                : Vector3.Zero;
            _head = Random.Chance(HeadChance);
            _aimed = true;
        }

        // Keep the finger on the target, as a player follows the scope's sway, and lift it once the aim has settled.
        var delta = LookDelta(scope, AimPoint(target, _head) + _miss);
        if (delta.LengthSquared() > 1e-4f || Vector3.DistanceSquared(scope.Euler, scope.EulerTarget) > 1e-4f)
        {
            Input!.Look(delta);
            return;
        }

        Input!.LookRelease();
        PlayerShots++;
        _aimed = false;
        _wait = ShotDelay;
    }

    private static Vector3 AimPoint(Body target, bool head)
    {
        var spine = target.GetSpine().Position;
        var bone = target.Animator.GetComponent<Engine.Animation.HumanoidRig>()?.GetBoneTransform(
            head ? Engine.Animation.HumanBodyBones.Head : Engine.Animation.HumanBodyBones.Chest);
        var point = bone?.Position ?? spine;
        return head ? point + new Vector3(0f, 0.08f, 0f) : point;
    }

    private Vector2 LookDelta(RifleCamera scope, Vector3 point)
    {
        var from = scope.Transform.Position;
        var d = point - from;
        // The aim angles count in the frame the scope's holder hangs in, which sways with the breathing.
        if (scope.CameraHolder?.Parent is { } frame)
            d = Vector3.Transform(d, Quaternion.Inverse(frame.Rotation));
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        var yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        var pitch = -MathF.Atan2(d.Y, flat) * (180f / MathF.PI);
        var sensitivity = scope._sensetivity == 0f ? 1f : scope._sensetivity;
        var current = scope.EulerTarget;
        return new Vector2((yaw - current.Y) / sensitivity, (current.X - pitch) / sensitivity);
    }

    private void OpponentTurn()
    {
        var shooter = Game!._enemyAiming;
        var player = Game._player;
        var rifle = shooter?.Rifle;
        if (shooter is null || player is null || rifle is null || !shooter.SceneObject.ActiveInHierarchy || rifle.Ammo.Left <= 0)
            return;

        var muzzle = rifle.Transform.Position;
        var target = player.GetRandomBodyPart().Position;
        if (!Random.Chance(OpponentAccuracy))
            target += new Vector3(Random.Range(-1f, 1f), Random.Range(0.5f, 1.5f), 0f);
        var direction = target - muzzle;
        if (direction.LengthSquared() > 1e-6f)
            rifle.Transform.Rotation = Engine.Mathematics.Rotations.LookRotation(Vector3.Normalize(direction));
        rifle.Shoot();
        OpponentShots++;
        _wait = OpponentShotDelay;
    }
}
