using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Animation;

/// <summary>
/// The humanoid bone lookup of a character, on its root object: each <see cref="HumanBodyBones"/> to the transform
/// that plays it, the named attachment points, and the slots where pieces are worn. A rig that nobody filled binds
/// its bones by object name (the enum names) when it wakes.
/// </summary>
public sealed class HumanoidRig : Component
{
    private readonly Transform?[] _bones = new Transform?[HumanoidBones.Count];
    private readonly List<HumanoidSlot> _slots = [];
    private readonly Dictionary<string, Transform> _attachPoints = new(StringComparer.Ordinal);

    /// <summary>Where slots find the meshes that pieces name; the game's store unless set.</summary>
    public AssetStore? Store { get; set; }

    public IReadOnlyList<HumanoidSlot> Slots => _slots;

    /// <summary>The transform of a bone, or null when this rig has none for it.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if (!HumanoidBones.IsBone(bone))
            throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone.");
        var t = _bones[(int)bone];
        return t is not null && t.SceneObject.IsAlive ? t : null;
    }

    public void SetBone(HumanBodyBones bone, Transform? transform)
    {
        if (!HumanoidBones.IsBone(bone))
            throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone.");
        _bones[(int)bone] = transform;
    }

    /// <summary>Maps every bone to the first object below the root named as the bone; returns how many were found.</summary>
    public int BindByName()
    {
        Array.Clear(_bones);
        var found = 0;
        BindBelow(Transform, ref found);
        return found;
    }

    public Transform? GetAttachPoint(string name) =>
        _attachPoints.TryGetValue(name, out var t) && t.SceneObject.IsAlive ? t : null;

    public void SetAttachPoint(string name, Transform point)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(point);
        _attachPoints[name] = point;
    }

    /// <summary>The slot of that name ("torso"), or null.</summary>
    public HumanoidSlot? GetSlot(string name)
    {
        foreach (var slot in _slots)
        {
            if (slot.SceneObject.IsAlive && string.Equals(slot.Name, name, StringComparison.Ordinal))
                return slot;
        }

        return null;
    }

    /// <summary>
    /// The slot of that name, made when missing: an object under the root named as the slot, whose active flag shows
    /// or hides what the slot wears.
    /// </summary>
    public HumanoidSlot AddSlot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetSlot(name) is { } known)
            return known;
        _slots.RemoveAll(static s => !s.SceneObject.IsAlive);
        var holder = new SceneObject(name);
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        var slot = holder.AddComponent<HumanoidSlot>();
        slot.Rig = this;
        _slots.Add(slot);
        return slot;
    }

    /// <summary>Puts a piece on a slot (made when missing), replacing what it showed; null empties it.</summary>
    public HumanoidSlot Dress(string slot, HumanoidPiece? piece)
    {
        var s = AddSlot(slot);
        s.Wear(piece);
        return s;
    }

    protected internal override void Awake()
    {
        if (Array.TrueForAll(_bones, static b => b is null))
            BindByName();
        if (_slots.Count == 0)
        {
            // A rig from a content description: its slot objects are already there.
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                if (Transform.GetChild(i).SceneObject.GetComponent<HumanoidSlot>() is { } slot)
                {
                    slot.Rig = this;
                    _slots.Add(slot);
                }
            }
        }
    }

    protected internal override void OnEnable()
    {
        // A slot switched off while the character was inactive or loose got no OnDisable to hide its parts.
        foreach (var slot in _slots)
        {
            if (slot.SceneObject.IsAlive)
                slot.SyncVisible();
        }
    }

    internal void Forget(HumanoidSlot slot) => _slots.Remove(slot);

    /// <summary>What carries a part: an attachment point when it names one, else its bone.</summary>
    internal Transform? Carrier(HumanoidPart part) =>
        string.IsNullOrEmpty(part.attach)
            ? HumanoidBones.IsBone(part.bone) ? GetBoneTransform(part.bone) : null
            : GetAttachPoint(part.attach);

    private void BindBelow(Transform parent, ref int found)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (HumanoidBones.TryParse(child.SceneObject.Name, out var bone) && _bones[(int)bone] is null)
            {
                _bones[(int)bone] = child;
                found++;
            }

            BindBelow(child, ref found);
        }
    }
}

/// <summary>
/// One slot of a rig ("torso", "hat", "weapon"): the piece it wears and the renderers that show it, which hang under
/// the bones that carry them. Hiding the slot's own object hides them too.
/// </summary>
public sealed class HumanoidSlot : Component
{
    private readonly List<MeshRenderer> _renderers = [];

    public HumanoidRig? Rig { get; internal set; }

    public HumanoidPiece? Piece { get; private set; }

    /// <summary>The renderers of the worn piece, one per part that could be placed.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Shows or hides what the slot wears, and the slot's own object with it.</summary>
    public bool Visible
    {
        get => SceneObject.ActiveSelf;
        set
        {
            SceneObject.SetActive(value);
            SetVisible(value);
        }
    }

    /// <summary>Replaces the worn piece; parts whose bone or mesh cannot be found are left out with an error line.</summary>
    public void Wear(HumanoidPiece? piece)
    {
        var rig = Rig ?? throw new InvalidOperationException($"Slot '{Name}' belongs to no rig.");
        foreach (var r in _renderers)
            r.SceneObject.Destroy();
        _renderers.Clear();
        Piece = piece;
        if (piece is null)
            return;

        var store = rig.Store ?? Assets.Store;
        var materials = piece.SharedMaterials;
        if (HumanoidBuilder.HasGaps(piece.parts) || HumanoidBuilder.HasGaps(piece.materials))
            Log.Error($"Piece '{piece}' on slot '{Name}' has missing lists or empty entries; they are left out.");
        foreach (var part in piece.parts ?? [])
        {
            if (part is null)
                continue;
            var carrier = rig.Carrier(part);
            if (carrier is null)
            {
                Log.Error($"Piece '{piece}' on slot '{Name}': the rig has no {(string.IsNullOrEmpty(part.attach) ? "bone " + part.bone : "attachment point '" + part.attach + "'")}.");
                continue;
            }

            var mesh = string.IsNullOrEmpty(part.mesh) ? null : store.Load<HumanoidMesh>(part.mesh)?.Mesh;
            if (mesh is null)
            {
                Log.Error($"Piece '{piece}' on slot '{Name}': no mesh '{part.mesh}'.");
                continue;
            }

            var obj = new SceneObject(Name);
            obj.Transform.SetParent(carrier, worldPositionStays: false);
            obj.Transform.SetLocalPositionAndRotation(part.position, Mathematics.Rotations.Euler(part.rotation));
            obj.Transform.LocalScale = part.scale;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterials = PartMaterials(piece, part, materials, mesh.SubMeshCount);
            if (!SceneObject.ActiveSelf)
                obj.SetActive(false);
            _renderers.Add(renderer);
        }
    }

    protected internal override void OnEnable() => SetVisible(true);

    protected internal override void OnDestroy()
    {
        // The parts hang under the bones, not under the slot, so they would outlive it.
        foreach (var r in _renderers)
        {
            if (r.SceneObject.IsAlive)
                r.SceneObject.Destroy();
        }

        _renderers.Clear();
        Rig?.Forget(this);
    }

    protected internal override void OnDisable()
    {
        // Only the slot's own switch hides it; a whole character going inactive takes the parts with it anyway.
        if (!SceneObject.ActiveSelf)
            SetVisible(false);
    }

    /// <summary>Brings the parts in line with the slot's switch, which may have been flipped while nothing ran.</summary>
    internal void SyncVisible() => SetVisible(SceneObject.ActiveSelf);

    private void SetVisible(bool visible)
    {
        foreach (var r in _renderers)
        {
            if (r.SceneObject.IsAlive)
                r.SceneObject.SetActive(visible);
        }
    }

    private Material[] PartMaterials(HumanoidPiece piece, HumanoidPart part, Material[] materials, int subMeshes)
    {
        var result = new Material[Math.Max(1, subMeshes)];
        for (var i = 0; i < result.Length; i++)
        {
            var index = part.materials is { Length: > 0 } list ? list[Math.Min(i, list.Length - 1)] : 0;
            if ((uint)index < (uint)materials.Length)
            {
                result[i] = materials[index];
            }
            else
            {
                Log.Error($"Piece '{piece}' on slot '{Name}': part '{part.mesh}' names material {index} of {materials.Length}.");
                result[i] = new Material("Missing");
            }
        }

        return result;
    }
}
