namespace Windlark.Engine;

/// <summary>Tween shortcuts on a material; the material is the tween's target.</summary>
public static class MaterialTweenExtensions
{
    /// <summary>Tweens the main colour.</summary>
    public static Tween DOColor(this Material m, Color endValue, float duration) =>
        Tween.To(() => m.Color, c => m.Color = c, endValue, duration).SetTarget(m);

    /// <summary>Tweens the colour value <paramref name="propertyId"/> (see <see cref="Shader.PropertyToID"/>).</summary>
    public static Tween DOColor(this Material m, Color endValue, int propertyId, float duration) =>
        Tween.To(() => m.GetColor(propertyId), c => m.SetColor(propertyId, c), endValue, duration).SetTarget(m);

    public static Tween DOColor(this Material m, Color endValue, string propertyName, float duration) =>
        m.DOColor(endValue, Shader.PropertyToID(propertyName), duration);

    /// <summary>Tweens the alpha of the main colour.</summary>
    public static Tween DOFade(this Material m, float endAlpha, float duration) =>
        Tween.To(() => m.Color.A, a => m.Color = m.Color with { A = a }, endAlpha, duration).SetTarget(m);

    public static Tween DOFloat(this Material m, float endValue, int propertyId, float duration) =>
        Tween.To(() => m.GetFloat(propertyId), v => m.SetFloat(propertyId, v), endValue, duration).SetTarget(m);

    public static Tween DOFloat(this Material m, float endValue, string propertyName, float duration) =>
        m.DOFloat(endValue, Shader.PropertyToID(propertyName), duration);
}
