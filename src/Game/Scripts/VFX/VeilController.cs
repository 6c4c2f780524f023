using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;

namespace Vellox;

/// <summary>
/// The countdown veil over one side of a level: shown at full height at once, lowered over half a second of real
/// time (so bullet time does not stretch it) and then switched off.
/// </summary>
public sealed class VeilController : Component
{
    public const string PROP_NAME = Material.HeightProperty;

    private const float HideDuration = 0.5f;

    private static readonly int HeightId = ShaderProperty.ToId(PROP_NAME);

    internal MeshRenderer[] _renderers = [];
    internal float[] _defaultHeight = [];

    private Sequence _sequence;

    protected override void Awake()
    {
        // Pieces built from plain fields on this object must exist before the renderers are collected.
        LevelShape.BuildAll(SceneObject);
        _renderers = [.. SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        _defaultHeight = new float[_renderers.Length];
        for (var i = 0; i < _renderers.Length; i++)
        {
            var material = _renderers[i].Material;
            if (material is null)
                continue;
            _defaultHeight[i] = material.GetFloat(HeightId);
            material.SetFloat(HeightId, 0f);
        }

        SceneObject.SetActive(false);
    }

    public void Show()
    {
        _sequence.Kill();
        SceneObject.SetActive(true);
        for (var i = 0; i < _renderers.Length; i++)
        {
            if (_renderers[i].IsAlive && _renderers[i].Material is { } material)
                material.SetFloat(HeightId, _defaultHeight[i]);
        }
    }

    public void Hide()
    {
        _sequence.Kill();
        var sequence = Tween.Sequence().SetRealTime().SetTarget(this);
        foreach (var renderer in _renderers)
        {
            if (renderer.IsAlive && renderer.Material is { } material)
                sequence.Join(material.TweenFloat(PROP_NAME, 0f, HideDuration).SetEase(Ease.OutQuad));
        }

        sequence.AppendCallback(() =>
        {
            if (IsAlive)
                SceneObject.SetActive(false);
        });
        _sequence = sequence;
    }

    /// <summary>The veil's present height: the first renderer's "_Height", 0 when it has none.</summary>
    public float CurrentHeight => _renderers.Length > 0 && _renderers[0].IsAlive && _renderers[0].Material is { } m ? m.GetFloat(HeightId) : 0f;

    protected override void OnDestroy() => _sequence.Kill();
}
