using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// One piece of scenery beside the course as the theme dresses it: its trunk and crown (each a label occluder), the
/// style it takes among the theme's (<see cref="Style"/> modulo their number) and the crown colour among the style's.
/// </summary>
internal readonly record struct SceneryPiece(MeshRenderer Trunk, MeshRenderer Crown, int Style, int Colour)
{
    public void Dress(SceneryShape shape, Material trunk, Material crown)
    {
        Place(Trunk, shape.Trunk, trunk, shape.TrunkAt, shape.TrunkScale);
        Place(Crown, shape.Crown, crown, shape.CrownAt, shape.CrownScale);
        if (Crown.GetComponent<LabelOccluder>() is { } occluder) occluder._round = shape.RoundCrown;
        Trunk.GetComponent<LabelOccluder>()?.Refresh();
        Crown.GetComponent<LabelOccluder>()?.Refresh();
    }

    private static void Place(MeshRenderer renderer, Mesh mesh, Material material, System.Numerics.Vector3 at, System.Numerics.Vector3 scale)
    {
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.Transform.LocalPosition = at;
        renderer.Transform.LocalScale = scale;
    }
}
