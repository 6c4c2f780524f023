/*
 * Dresses the character by handing each usable entry of a look, in array order, to the HumanoidRig
 * on the same object; an entry that can't be used is skipped, so the rest of the look still
 * applies.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.Resources;

namespace Vellox;

/// <summary>The look of one character: dresses the rig on its object.</summary>
public sealed class Skin : Component
{
    public void Apply(SkinConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // An empty look returns before the rig lookup, so it logs no error even on an object
        // without a rig.
        if (config.pieces.Length == 0)
            return;
        if (GetComponent<HumanoidRig>() is not { } rig)
        {
            Log.Error($"Skin on '{Name}' has no rig to dress.");
            return;
        }

        // The rig's own store takes precedence; the shared one serves only when the rig has none.
        var store = rig.Store ?? Assets.Store;
        foreach (var entry in config.pieces)
        {
            if (entry is null || string.IsNullOrEmpty(entry.slot))
                continue;
            if (string.IsNullOrEmpty(entry.piece))
            {
                rig.Dress(entry.slot, null);
                continue;
            }

            var piece = store.Load<HumanoidPiece>(entry.piece);
            if (piece is null)
            {
                Log.Error($"Skin on '{Name}': slot '{entry.slot}' names no piece '{entry.piece}'; it keeps what it wears.");
                continue;
            }

            rig.Dress(entry.slot, piece);
        }
    }

    /// <summary>The pain reaction of the look; the looks have none yet.</summary>
    public void PlayPain()
    {
    }
}
