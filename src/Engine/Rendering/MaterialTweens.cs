using Engine.Tweens;

namespace Engine.Rendering;

public static class MaterialTweens
{
    /// <summary>Tweens a float property of the material (0 when it was never set) to <paramref name="end"/>; the material is the target.</summary>
    public static Tweener<float> TweenFloat(this Material m, string property, float end, float duration)
    {
        var id = ShaderProperty.ToId(property);
        return Tween.To(m, material => material.GetFloat(id), (material, value) => material.SetFloat(id, value), end, duration);
    }
}
