using Engine.Core;
using Engine.Physics;

namespace Vellox;

/// <summary>One hittable collider of a body: its zone and damage modifier; bullets find it through <see cref="CollisionProvider"/>.</summary>
public sealed class BodyPartHandler : Component
{
    public BodyPart BodyPart;
    public float DamageModifier = 1f;

    /// <summary>The collider of the zone; the one on the same object when left empty.</summary>
    public Collider? Collider;

    /// <summary>The owning body; the nearest one above when left empty.</summary>
    public Body? Body;

    private Collider? _registered;

    protected override void Awake()
    {
        Collider ??= GetComponent<Collider>();
        Body ??= GetComponentInParent<Body>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (Collider is null || Body is null)
            return;
        CollisionProvider.Register(Collider, this);
        _registered = Collider;
    }

    protected override void OnDisable()
    {
        if (_registered is null)
            return;
        CollisionProvider.UnRegister<BodyPartHandler>(_registered);
        _registered = null;
    }
}
