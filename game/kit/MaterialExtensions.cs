/*
 * Switches a material's emission through one shader keyword and reads the state back from that
 * same keyword, leaving colours and textures as they are.
 */
using Windlark.Engine;

namespace TessaCommon.TessaCommon.Scripts.Extensions;

public static class MaterialExtensions
{
    private const string EmissionKeyword = "_EMISSION";

    public static void SetEmissionEnable(this Material material, bool enable)
    {
        if (enable) material.EnableKeyword(EmissionKeyword);
        else material.DisableKeyword(EmissionKeyword);
    }

    public static bool IsEmissionEnabled(this Material material) => material.IsKeywordEnabled(EmissionKeyword);
}
