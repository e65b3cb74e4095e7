using System.Diagnostics.CodeAnalysis;
using Windlark.Engine;

namespace TessaCommon.Infrastructure;

public static class RaycastHitExtensions
{
    public static bool IsHit(this RaycastHit raycastHit) => raycastHit.Collider is not null;

    /// <summary>Looks the component up on the hit collider's object; false with none when nothing was hit.</summary>
    public static bool TryGetComponent<T>(this RaycastHit raycastHit, [NotNullWhen(true)] out T? component) where T : class
    {
        if (raycastHit.Collider is null)
        {
            component = null;
            return false;
        }
        component = raycastHit.Collider.GameObject.GetComponent<T>();
        return component is not null;
    }
}
