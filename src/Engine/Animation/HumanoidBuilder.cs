using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Resources;
using Engine.Templates;

namespace Engine.Animation;

/// <summary>
/// Builds a character from a <see cref="HumanoidBody"/>: a loose root with a <see cref="HumanoidRig"/>, the bones
/// below it named as <see cref="HumanBodyBones"/> (so each sits at <see cref="HumanoidBones.Path"/>), the attachment
/// points under their bones, and every slot dressed in its first piece.
/// </summary>
public static class HumanoidBuilder
{
    public static SceneObject Build(HumanoidBody body, string name, AssetStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(name);
        store ??= Assets.Store;
        var root = new SceneObject(name);
        var rig = root.AddComponent<HumanoidRig>();
        rig.Store = store;
        if (HasGaps(body.bones) | HasGaps(body.attachPoints) | HasGaps(body.slots))
            Log.Error($"Body '{body}' has missing lists or empty entries; they are left out.");

        foreach (var bone in HumanoidBones.All)
        {
            if (!body.TryGetBone(bone, out var position, out var rotation))
            {
                // A body of no bones at all is a prop rig (a rifle and its moving parts); a partial skeleton is a fault.
                if (body.bones is { Length: > 0 })
                    Log.Error($"Body '{body}' describes no {bone}; the rig goes without it.");
                continue;
            }

            var parentBone = HumanoidBones.Parent(bone);
            var parent = parentBone is { } p ? rig.GetBoneTransform(p) : root.Transform;
            if (parent is null)
                continue;
            var obj = new SceneObject(HumanoidBones.Name(bone));
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.SetLocalPositionAndRotation(position, rotation);
            rig.SetBone(bone, obj.Transform);
        }

        foreach (var point in body.attachPoints ?? [])
        {
            if (point is null)
                continue;
            if (string.IsNullOrEmpty(point.name))
            {
                Log.Error($"Body '{body}': an attachment point on {point.bone} has no name.");
                continue;
            }

            var carrier = point.parent switch
            {
                null => HumanoidBones.IsBone(point.bone) ? rig.GetBoneTransform(point.bone) : null,
                "" => root.Transform,
                _ => rig.GetAttachPoint(point.parent),
            };
            if (carrier is null)
            {
                Log.Error($"Body '{body}': attachment point '{point.name}' hangs on missing {(point.parent is null ? "bone " + point.bone : "point '" + point.parent + "'")}.");
                continue;
            }

            var obj = new SceneObject(point.name);
            obj.Transform.SetParent(carrier, worldPositionStays: false);
            obj.Transform.SetLocalPositionAndRotation(point.position, Rotations.Euler(point.rotation));
            rig.SetAttachPoint(point.name, obj.Transform);
        }

        foreach (var slot in body.slots ?? [])
        {
            if (slot is null)
                continue;
            if (string.IsNullOrEmpty(slot.name))
            {
                Log.Error($"Body '{body}': a slot has no name.");
                continue;
            }

            HumanoidPiece? piece = null;
            if (!string.IsNullOrEmpty(slot.piece))
            {
                piece = store.Load<HumanoidPiece>(slot.piece);
                if (piece is null)
                    Log.Error($"Body '{body}': slot '{slot.name}' names no piece '{slot.piece}'.");
            }

            rig.Dress(slot.name, piece);
        }

        return root;
    }

    internal static bool HasGaps<T>(T[]? items)
        where T : class => items is null || Array.Exists(items, static i => i is null);

    /// <summary>A template that builds a fresh character from the body each time.</summary>
    public static Template ToTemplate(HumanoidBody body, string name, AssetStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Template.FromBuilder(name, () => Build(body, name, store));
    }
}
