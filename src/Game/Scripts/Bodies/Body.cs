/*
 * Runs one character from a set of targets: Move, MoveRelease and Restart write target speed,
 * height and direction, and the per-frame Step eases the live values towards them, feeds the
 * animator and places the transform. The animator, ragdoll switch, limb list and saved rifle pose
 * are built once by the creation step, which the members that need them trigger themselves, so
 * they work before Awake. Bullet and explosion hits meet in TakeDamage, which lowers the hit
 * points and then tries to switch the ragdoll on. While the ragdoll is active, Step keeps updating
 * the animator values but leaves position and rotation alone.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Injection;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Templates;
using Engine.Tweens;

namespace Vellox;

/// <summary>One animated character of the duel: hit points, damage by body part, ragdoll switch, locomotion.</summary>
public class Body : Component
{
    private static readonly int HeightId = Animator.StringToHash("Height");
    private static readonly int DirectionId = Animator.StringToHash("Direction");
    private static readonly int DirectionIntId = Animator.StringToHash("DirectionInt");
    private static readonly int AimingId = Animator.StringToHash("Aiming");

    public const string UpperBodyLayer = "UpperBody";

    [Serialized] internal float _angle;
    [Serialized] internal Rigidbody? _head;
    [Serialized] internal Rigidbody? _leftShoulder;
    [Serialized] internal Rigidbody? _leftHand;
    [Serialized] internal Rigidbody? _rightShoulder;
    [Serialized] internal Rigidbody? _rightHand;
    [Serialized] internal Rigidbody? _leftLeg;
    [Serialized] internal Rigidbody? _rightLeg;
    [Serialized] internal Rigidbody? _leftKnee;
    [Serialized] internal Rigidbody? _rightKnee;
    [Serialized] internal Rigidbody? _chest;

    /// <summary>The initial pose, not a position: x is the direction, y the height.</summary>
    public Vector2 initialPosition = new(0f, 1f);

    [Serialized] internal Transform? _spine;
    [Serialized] internal float _speedMultiplier = 1f;
    /// <summary>
    /// While set, the ragdoll cannot be switched either way and UpdateAnimatorSpeed holds the
    /// animator at speed 0; hit points still change.
    /// </summary>
    [Serialized] internal bool _frozen;
    [Serialized] internal float _stateSpeed = 5f;
    [Serialized] internal Transform? _riflePivot;
    [Serialized] internal Vector3 _rifleOffset = new(0f, 0f, 1f);
    [Serialized] internal Rifle? _rifle;
    [Serialized] internal Transform? _rifleTransform;

    public Transform? offsetPivot;
    public float offsetDuration = 0.25f;
    public float offsetAmount = 0.5f;

    [Serialized] internal AudioClipExtended? _onHitSound;
    /// <summary>
    /// Smallest and largest world X, in that order: Step passes them to Math.Clamp, which throws
    /// when the minimum exceeds the maximum.
    /// </summary>
    [Serialized] internal Vector2 _bounds = new(-8f, 8f);

    [Inject(Optional = true)] internal UpgradeManager? _upgradeManager;

    internal int _hp = 100;
    internal int _maxHp = 100;
    internal float _timeScale = 1f;
    /// <summary>
    /// Eased locomotion speed that ends up in the "Speed" parameter; the animator's own playback
    /// speed is switched between 0 and 1.
    /// </summary>
    internal float _animatorSpeed = 1f;
    internal float _targetAnimatorSpeed;
    internal float _height = 1f;
    internal float _targetHeight = 1f;
    internal float _direction;
    internal float _targetDirection;
    internal float _baseZ;
    /// <summary>
    /// Starts above the 0.1 s threshold in Step, so a new body counts as idle from its first frame.
    /// </summary>
    internal float _idleTime = 1f;
    internal bool _isAiming;
    internal bool _isCrawling;

    private TweenHandle _animatorSpeedTween;
    private TweenHandle _crawlOffsetTween;
    private bool _hasCrawlOffsetTween;
    private TweenHandle _layerWeightTween;

    private Animator? _animator;
    private RagdollController? _ragdollController;
    private TransformData _rifleTransformData;
    private bool _hasRifleTransformData;
    private Vector3 _prevPosition;
    internal Vector3 _velocity;
    private readonly List<Rigidbody> _bodyParts = [];
    private Skin? _skin;
    /// <summary>
    /// Remembers that the lookup was made, so a body without a Skin does not search for one again
    /// on each access.
    /// </summary>
    private bool _skinLooked;
    private int _upperBodyLayerIndex = -1;

    /// <summary>
    /// Raised when a hit switches the ragdoll on. Further hits on a body already down change its
    /// health without raising this.
    /// </summary>
    public event Action<BodyPartHandler>? OnHitted;
    /// <summary>
    /// The flag is true when the body would survive the bullet.
    /// </summary>
    public event Action<BodyPartHandler, Bullet, bool>? OnPredictiveHitted;
    public event Action<int, int>? OnHealthChanged;

    /// <summary>
    /// Reads false before the creation step has run, and does not trigger that step.
    /// </summary>
    public bool RagdollActive => _ragdollController?.Active ?? false;

    /// <summary>Hit points above 0; hides the component's own "not destroyed" flag on purpose.</summary>
    public new bool IsAlive => _hp > 0;

    public Animator Animator
    {
        get
        {
            InitAnimator();
            return _animator!;
        }
    }

    public int Hp => _hp;
    public int MaxHp => _maxHp;
    public bool Frozen => _frozen;
    public Vector2 Bounds => _bounds;
    public float Height => _height;
    public float TargetHeight => _targetHeight;
    public float Direction => _direction;
    public float TargetDirection => _targetDirection;
    public bool IsAiming => _isAiming;
    public bool IsCrawling => _isCrawling;
    public float TimeScale => _timeScale;

    /// <summary>The displacement during the last frame (per frame, not per second).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>
    /// The list is filled by the creation step, so the getter runs it first; otherwise an early
    /// caller would see an empty list.
    /// </summary>
    public IReadOnlyList<Rigidbody> BodyParts
    {
        get
        {
            InitAnimator();
            return _bodyParts;
        }
    }

    internal RagdollController? RagdollController => _ragdollController;

    public Transform GetSpine() => _spine ?? Transform;

    public Rigidbody GetRandomBodyPart()
    {
        InitAnimator();
        if (_bodyParts.Count == 0)
            throw new InvalidOperationException($"Body '{Name}' has no limb rigid bodies to choose from.");
        return _bodyParts[Engine.Randomness.RandomSource.Shared.Range(0, _bodyParts.Count)];
    }

    /// <summary>
    /// Scales the bullet's damage by the part's modifier and rounds halves to the even number: a
    /// modifier of 2.5 on 5 damage gives 12.5, so 12, while 13.5 would give 14.
    /// </summary>
    public int GetDamage(Bullet bullet, BodyPartHandler handler)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        ArgumentNullException.ThrowIfNull(handler);
        var damage = handler.DamageModifier * bullet.Damage;
        return (int)MathF.Round(damage, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Works out the damage as a real hit would, but changes no hit points. Damage equal to the
    /// remaining points counts as lethal: 40 against 40 reports false.
    /// </summary>
    public void OnPredictiveBulletHit(Rigidbody rb, Bullet bullet)
    {
        var handler = TryGetBoyBodyPartHandler(rb);
        var damage = GetDamage(bullet, handler);
        OnPredictiveHitted?.Invoke(handler, bullet, damage < _hp);
    }

    public void OnBulletHit(Rigidbody rb, Bullet bullet)
    {
        var handler = TryGetBoyBodyPartHandler(rb);
        var damage = GetDamage(bullet, handler);
        TakeDamage(handler, damage, fromBullet: true);
    }

    /// <summary>A hit with a given damage, as from an explosion.</summary>
    public void Hit(BodyPartHandler handler, int damage)
    {
        ArgumentNullException.ThrowIfNull(handler);
        TakeDamage(handler, damage, fromBullet: false);
    }

    /// <summary>
    /// Order matters here: the points are lowered and OnHealthChanged raised before the ragdoll
    /// switch, so OnHitted listeners already see the new health. The combat text shows the full
    /// damage, even where it exceeds the points left.
    /// </summary>
    private void TakeDamage(BodyPartHandler handler, int damage, bool fromBullet)
    {
        CombatTextManager.Instance?.Show(damage.ToString(CultureInfo.InvariantCulture), handler.Transform.Position);
        if (!fromBullet)
            MoveRelease(0f);
        _hp = Math.Max(0, _hp - damage);
        OnHealthChanged?.Invoke(_hp, _maxHp);
        if (fromBullet)
            PlayTakeHit();
        // False when the ragdoll is already on or the body is frozen. Two hits of 30 on a fresh
        // body of 100 leave 40 points, but sound, pain and OnHitted come with the first alone.
        if (!SetRagdollActive(true))
            return;
        _onHitSound.Play(Transform.Position);
        Skin?.PlayPain();
        OnHitted?.Invoke(handler);
    }

    /// <summary>
    /// Throws when the part has no handler, despite the "Try" in its name; callers need no null
    /// check.
    /// </summary>
    public BodyPartHandler TryGetBoyBodyPartHandler(Rigidbody rb)
    {
        ArgumentNullException.ThrowIfNull(rb);
        return rb.GetComponent<BodyPartHandler>()
            ?? throw new InvalidOperationException("BodyPartHandler not found on " + rb.SceneObject.Name);
    }

    /// <summary>
    /// Bypasses TakeDamage, so there is no combat text, hit sound or OnHitted; listeners learn of
    /// the death through OnHealthChanged.
    /// </summary>
    public void Kill()
    {
        _hp = 0;
        OnHealthChanged?.Invoke(0, _maxHp);
        SetRagdollActive(true);
    }

    private Skin? Skin
    {
        get
        {
            if (!_skinLooked)
            {
                _skinLooked = true;
                _skin = GetComponent<Skin>();
            }

            return _skin;
        }
    }

    public virtual void ApplySkin(SkinConfig skin) => Skin?.Apply(skin);

    /// <summary>
    /// Changes the maximum alone; the current points follow at the next Restart.
    /// </summary>
    public virtual void ApplyHealthStats(float newMaxHp) => _maxHp = (int)MathF.Round(newMaxHp, MidpointRounding.ToEven);

    public virtual void ApplyDamageStats(float damage) => _rifle?.SetStat(MathF.Round(damage, MidpointRounding.ToEven));

    /// <summary>
    /// Sets live and target values together so that nothing eases over from the previous round,
    /// refills the points from the current maximum, and returns to X 0 while keeping Y and Z.
    /// </summary>
    public virtual void Restart()
    {
        _height = _targetHeight = initialPosition.Y;
        _direction = _targetDirection = initialPosition.X;

        // Clearing the controller and posing once drops every state, parameter and half-played transition.
        var animator = Animator;
        var controller = animator.Controller;
        animator.Controller = null;
        animator.Update(0f);
        animator.Controller = controller;

        _hp = _maxHp;
        OnHealthChanged?.Invoke(_maxHp, _maxHp);
        var position = Transform.Position;
        Transform.Position = new Vector3(0f, position.Y, position.Z);
        DisableRagdoll();
    }

    public virtual void SetCurrentStats()
    {
    }

    public virtual void PlayVictory() => Animator.SetTrigger("Victory");

    public virtual void PlayTakeHit() => Animator.SetTrigger("TakeHit");

    public virtual void ResetBody() => DisableRagdoll();

    public virtual void SetAiming(bool on)
    {
        _isAiming = on;
        var animator = Animator;
        if (on)
        {
            animator.SetBool(AimingId, true);
            // A blend still running from an earlier call would write the same layer weight as the
            // new one.
            _layerWeightTween.Kill();
            animator.SetLayerWeight(_upperBodyLayerIndex, 0f);
            _layerWeightTween = animator.TweenLayerWeight(_upperBodyLayerIndex, 1f, 0.25f);
        }
        else
        {
            animator.SetBool(AimingId, false);
        }

        // The offset is added along world axes; the body's rotation does not turn it.
        if (_riflePivot is not null)
            _riflePivot.Position = Transform.Position + _rifleOffset;
    }

    /// <summary>The creation step; runs once, from the first of Awake and <see cref="Animator"/>.</summary>
    public void InitAnimator()
    {
        if (_animator is not null)
            return;
        OnCreate();
    }

    /// <summary>The creation step; overrides call the base first.</summary>
    protected virtual void OnCreate()
    {
        if (_animator is not null)
            return;
        // A missing Animator throws before the field is set, so creation counts as not done and
        // the next call tries again. Once set, the field makes nested calls return at once.
        _animator = GetComponent<Animator>()
            ?? throw new InvalidOperationException($"Body '{Name}' needs an Animator on its own object.");
        _animator.KeepStateOnDisable = true;

        // Limbs of bodies never push each other: the fake body stands inside the opponent it copies.
        if (World is { } world)
            PhysicsWorld.Of(world).IgnoreLayerCollision(GameLayers.Ragdoll, GameLayers.Ragdoll);

        _ragdollController = new RagdollController(Transform);
        _baseZ = Transform.Position.Z;
        _upperBodyLayerIndex = _animator.GetLayerIndex(UpperBodyLayer);
        if (_rifleTransform is not null)
        {
            // Saved before the rifle can leave the hand, because SetRagdollActive runs this step
            // before it reparents anything. DisableRagdoll reverts to it.
            _rifleTransformData = new TransformData(_rifleTransform, true);
            _hasRifleTransformData = true;
        }

        _bodyParts.Clear();
        // Unassigned fields are skipped and a rigid body set in two fields is listed once, so
        // GetRandomBodyPart does not favour it.
        foreach (var part in (ReadOnlySpan<Rigidbody?>)[_head, _chest, _leftHand, _leftKnee, _leftLeg, _leftShoulder, _rightHand, _rightKnee, _rightLeg, _rightShoulder])
        {
            if (part is not null && !_bodyParts.Contains(part))
                _bodyParts.Add(part);
        }

        // Without this the first Step would report the whole distance from the world origin as one
        // frame's velocity.
        _prevPosition = Transform.Position;
    }

    public void SetTimeScale(float value)
    {
        // Anything below 1 becomes a full stop: 0.5 gives 0, while 1 and 2 stay as they are. At 0
        // the easing in Step stands still too.
        _timeScale = value < 1f ? 0f : value;
        UpdateAnimatorSpeed();
    }

    public void SetBounds(Vector2 bounds) => _bounds = bounds;

    public void Move(Vector2 move) => Move(move, true);

    /// <summary>
    /// Sets targets for Step to ease towards. With format, Y runs from -1 to 1 and is mapped to 0
    /// to 1; without it, Y is the height itself.
    /// </summary>
    public void Move(Vector2 move, bool format)
    {
        _targetAnimatorSpeed = MathF.Abs(2f * move.X);
        var h = format ? (move.Y + 1f) / 2f : move.Y;
        // Snaps to quarters, lowest 0.25: a formatted Y of -1 gives 0, raised to 0.25; 0.25 gives
        // 0.625, times 4 is 2.5, rounded to even 2, so 0.5. AfterFrame relies on the exact 0.25.
        _targetHeight = Math.Clamp(MathF.Round(h * 4f, MidpointRounding.ToEven) / 4f, 0.25f, 1f);
        // The dead zone includes its edges: 0.125 still means no direction, although the target
        // speed above is already 0.25.
        _targetDirection = move.X > 0.125f ? 1f : move.X < -0.125f ? -1f : 0f;
    }

    public void MoveRelease() => MoveRelease(0.5f);

    /// <summary>
    /// Brings the speed to zero; the height and direction targets stay as the last Move left them.
    /// </summary>
    public void MoveRelease(float duration)
    {
        _animatorSpeedTween.Kill();
        if (_frozen)
        {
            Animator.Speed = 0f;
            return;
        }

        _targetAnimatorSpeed = 0f;
        _animatorSpeedTween = Tween.To(this, static b => b._animatorSpeed, static (b, v) =>
            {
                b._animatorSpeed = v;
                b.UpdateAnimatorSpeed();
            }, 0f, duration)
            .From(_animatorSpeed * _timeScale);
    }

    /// <summary>
    /// Turns at once, where Step turns gradually. With an _angle of 0, direction 1 faces -90
    /// degrees and -1 faces 90.
    /// </summary>
    public void SetRotation(int direction)
    {
        if (_frozen)
            Animator.Speed = 0f;
        Transform.Rotation = Yaw(_angle + (direction * -90f));
    }

    public void DisableRagdoll()
    {
        SetRagdollActive(false);
        // Runs even when the switch above was refused, so the rifle is put back on a body whose
        // ragdoll was already off.
        if (_hasRifleTransformData)
            _rifleTransformData.Revert();
    }

    /// <summary>
    /// Returns true when the state really changed; TakeDamage uses that to react once per fall.
    /// </summary>
    public bool SetRagdollActive(bool active)
    {
        InitAnimator();
        var ragdoll = _ragdollController!;
        if (ragdoll.Active == active || _frozen)
            return false;
        if (active)
        {
            // Out of the hand but still the body's, so a body switched off (between matches) takes its dropped rifle along.
            if (_rifleTransform is { Parent: { } hand } && hand != Transform)
                _rifleTransform.SetParent(Transform, worldPositionStays: true);
            HapticFeedback.Medium();
        }

        // A rifle in the hand would stop shots meant for the body; only a dropped one needs to collide.
        if (_rifleTransform?.SceneObject.GetComponent<Collider>() is { } rifleCollider)
            rifleCollider.Enabled = active;
        ragdoll.SetActive(active);
        // The last frame's displacement becomes the push: 0.05 units along X gives an impulse of
        // 0.5, so a moving body falls the way it was going.
        ragdoll.AddForce(_velocity * 10f, ForceMode.Impulse);
        return true;
    }

    public void UpdateAnimatorSpeed()
    {
        var animator = Animator;
        if (!_frozen && _timeScale != 0f)
        {
            // Playback runs at 1 and the pace travels in the parameter: time scale 1, speed 2 and
            // multiplier 1.2 give 2.4. On a stop the parameter keeps its last value.
            animator.Speed = 1f;
            animator.SetFloat("Speed", _timeScale * _animatorSpeed * _speedMultiplier);
        }
        else
        {
            animator.Speed = 0f;
        }
    }

    protected override void Awake() => InitAnimator();

    protected override void OnEnable() => OnBodyEnabled();

    /// <summary>The enable step; opponents replace it.</summary>
    protected virtual void OnBodyEnabled() => MoveRelease(0f);

    protected override void Update()
    {
        if (World is { } world)
            Step(world.Time.DeltaTime);
    }

    /// <summary>The per-frame step over <paramref name="t"/> seconds.</summary>
    protected internal virtual void Step(float t)
    {
        // The step eases _animatorSpeed itself below, so a release tween must not go on writing
        // the same field.
        _animatorSpeedTween.Kill();
        var animator = Animator;

        // Linear, at 1/1.5 per second: from 1 down to 0.25 takes 1.125 s at time scale 1.
        _height = MoveTowards(_height, _targetHeight, t / 1.5f * _timeScale);
        // Closes a share of the remaining gap: 10% in a frame of 0.02 s. The clamp makes a frame
        // longer than 0.2 s land on the target instead of passing it.
        _direction += (_targetDirection - _direction) * Clamp01(t * 5f * _timeScale);
        animator.SetFloat(HeightId, _height);
        animator.SetFloat(DirectionId, _direction);

        if (_targetDirection == 0f)
            _idleTime += t;
        else
            _idleTime = 0f;
        // Reports idle after more than 0.1 s without direction, so a quick change from left to
        // right does not flash the idle state; until then the sign of the eased direction decides.
        animator.SetInteger(DirectionIntId, _idleTime > 0.1f ? 0 : _direction >= 0f ? 1 : -1);

        var target = _isAiming ? 1f : _targetAnimatorSpeed;
        _animatorSpeed += (target - _animatorSpeed) * Clamp01(t * _stateSpeed * _timeScale);
        UpdateAnimatorSpeed();

        var position = Transform.Position;
        // Measured before the clamp below and also while the ragdoll is active, so it holds the
        // movement since the previous step's reading.
        _velocity = position - _prevPosition;
        _prevPosition = position;

        if (RagdollActive)
            return;
        // X is kept within the bounds and Z returns to its value at creation, so the body stays in
        // its lane; Y is left to whatever else moves it.
        Transform.Position = new Vector3(Math.Clamp(position.X, _bounds.X, _bounds.Y), position.Y, _baseZ);
        var yaw = _angle + (_isAiming ? 0f : _targetDirection * -90f);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Yaw(yaw), Clamp01(t * 10f * _timeScale));
    }

    protected override void LateUpdate() => AfterFrame();

    /// <summary>The after-frame step: the crawl offset. Opponents replace it.</summary>
    protected virtual void AfterFrame()
    {
        // Crawling begins once the body is at least halfway down, but ends as soon as the target
        // rises, before the height has followed.
        var crawling = _targetHeight == 0.25f && _height <= 0.5f;
        if (crawling == _isCrawling)
            return;
        _isCrawling = crawling;
        if (_hasCrawlOffsetTween)
            _crawlOffsetTween.Kill();
        StartCrawlOffset(crawling);
    }

    // Apart from the per-frame check, so the captured locals are not allocated every frame.
    private void StartCrawlOffset(bool crawling)
    {
        var pivot = offsetPivot ?? Transform;
        var sign = crawling ? 1f : -1f;
        var duration = offsetDuration;
        var amount = offsetAmount;
        _hasCrawlOffsetTween = true;
        // Uses the tween as a timer and ignores its value. Each tick adds a share of the distance:
        // 0.5 over 0.25 s is 2 units per second, or 0.04 in a 0.02 s frame. Adding to the
        // position, rather than setting it, keeps the movement Step makes on the same transform.
        _crawlOffsetTween = Tween.Virtual.Float(0f, 1f, duration, _ =>
            {
                var dt = World?.Time.DeltaTime ?? 0f;
                pivot.Position += pivot.Forward * (dt * amount / duration * sign);
            })
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() => _hasCrawlOffsetTween = false);
    }

    protected override void OnDestroy()
    {
        // These tweens write to this body, its animator or its pivot, so they must not outlive it.
        _animatorSpeedTween.Kill();
        _layerWeightTween.Kill();
        if (_hasCrawlOffsetTween)
            _crawlOffsetTween.Kill();
    }

    private static Quaternion Yaw(float degrees) => Rotations.Euler(0f, degrees, 0f);

    private static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>
    /// Returns the target itself once it is within reach, so the value neither overshoots nor
    /// hovers around it: 0.99 towards 1 by 0.02 gives 1.
    /// </summary>
    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}
