namespace Engine.VirtualCameras;

/// <summary>
/// A running move from what the brain showed to a newly live camera. The outgoing side is a camera or, when the
/// change came in the middle of another blend, that blend itself, which keeps running underneath.
/// </summary>
public sealed class CameraBlend
{
    private VirtualCamera? _fromCamera;
    private CameraBlend? _fromBlend;

    internal CameraBlend(VirtualCamera? fromCamera, CameraBlend? fromBlend, VirtualCamera to, BlendDefinition definition)
    {
        _fromCamera = fromCamera;
        _fromBlend = fromBlend;
        To = to;
        Definition = definition;
    }

    /// <summary>The outgoing camera; null while blending out of an unfinished earlier blend.</summary>
    public VirtualCamera? From => _fromCamera;

    public VirtualCamera To { get; }

    public BlendDefinition Definition { get; }

    public float Duration => Definition.Time;

    /// <summary>Seconds run so far, on the brain's clock.</summary>
    public float Elapsed { get; private set; }

    public bool IsFinished => Elapsed >= Duration;

    /// <summary>The incoming camera's share of the picture now.</summary>
    public float Weight => Duration > 0f ? Definition.Weight(Elapsed / Duration) : 1f;

    /// <summary>True when <paramref name="camera"/> takes part, at any depth.</summary>
    public bool Uses(VirtualCamera camera) =>
        ReferenceEquals(To, camera) || ReferenceEquals(_fromCamera, camera) || (_fromBlend?.Uses(camera) ?? false);

    internal void Advance(float seconds)
    {
        if (_fromBlend is not null)
        {
            _fromBlend.Advance(seconds);
            if (_fromBlend.IsFinished)
            {
                // A finished inner blend is just its camera from now on.
                _fromCamera = _fromBlend.To;
                _fromBlend = null;
            }
        }

        Elapsed = MathF.Min(Elapsed + seconds, Duration);
    }

    internal void UpdateCameras(in CameraUpdate update)
    {
        To.UpdateState(update);
        if (_fromBlend is not null)
            _fromBlend.UpdateCameras(update);
        else
            _fromCamera?.UpdateState(update);
    }

    internal CameraState Evaluate()
    {
        var from = _fromBlend is not null ? _fromBlend.Evaluate() : _fromCamera!.State;
        return CameraState.Lerp(from, To.State, Weight);
    }

    public override string ToString() => $"{(_fromCamera?.Name ?? "blend")} -> {To.Name} ({Elapsed}/{Duration}s)";
}
