using Engine.Core;
using Engine.Curves;
using Engine.Mathematics;
using Engine.Templates;

namespace Vellox;

/// <summary>Sways the scope along two authored curves over a looping phase.</summary>
public sealed class Breathing : Component
{
    [Serialized] internal AnimationCurve _breatheX = new();
    [Serialized] internal AnimationCurve _breatheY = new();

    /// <summary>Cycles per second.</summary>
    [Serialized] internal float _breatheSpeed = 1f;

    /// <summary>Degrees per curve unit.</summary>
    [Serialized] internal float _breatheFactor = 1f;

    internal float _breath;

    public float Phase => _breath;

    protected override void Update()
    {
        var phase = _breath + (World!.Time.DeltaTime * _breatheSpeed);
        phase -= MathF.Floor(phase);
        // Rounding can land on 1 exactly for a phase just below it.
        _breath = phase >= 1f ? 0f : phase;
        Transform.LocalRotation = Rotations.Euler(_breatheX.Evaluate(_breath) * _breatheFactor, _breatheY.Evaluate(_breath) * _breatheFactor, 0f);
    }
}
