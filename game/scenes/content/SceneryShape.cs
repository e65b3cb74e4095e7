using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>
/// How one <see cref="SceneryKind"/> stands: its trunk's and its crown's meshes and poses under the piece's root (whose
/// own scale sizes the piece). <see cref="RoundCrown"/> tells the label occluder the crown is an ellipsoid.
/// </summary>
internal sealed record SceneryShape(Mesh Trunk, Vector3 TrunkAt, Vector3 TrunkScale, Mesh Crown, Vector3 CrownAt, Vector3 CrownScale, bool RoundCrown)
{
    /// <summary>
    /// The shape of every kind, by kind, from the engine's primitives at about the meadow tree's triangle count or
    /// fewer (software rendering draws a hundred of them). The round tree's is the meadow's as it always stood.
    /// </summary>
    public static SceneryShape[] All()
    {
        var round = RoundTree();
        var (trunk, crown) = (round.Trunk, round.Crown);
        // Six segments leave the facets a stone has.
        var stone = Mesh.CreateSphere(1f, 6);
        var shapes = new SceneryShape[Enum.GetValues<SceneryKind>().Length];
        shapes[(int)SceneryKind.RoundTree] = round;
        shapes[(int)SceneryKind.Pine] = new(trunk, new Vector3(0, 0.6f, 0), new Vector3(0.8f, 0.6f, 0.8f),
            Mesh.CreateCone(1.4f, 4.6f, 10), new Vector3(0, 3.3f, 0), Vector3.One, false);
        shapes[(int)SceneryKind.Palm] = new(trunk, new Vector3(0, 2.3f, 0), new Vector3(0.55f, 2.3f, 0.55f),
            Mesh.CreateCone(1f, 1.3f, 6), new Vector3(0, 4.95f, 0), new Vector3(2.3f, 1f, 2.3f), false);
        shapes[(int)SceneryKind.Cactus] = new(Mesh.CreateCapsule(0.38f, 3.4f, 8), new Vector3(0, 1.7f, 0), Vector3.One,
            Mesh.CreateCapsule(0.26f, 1.5f, 8), new Vector3(0.66f, 2.05f, 0), Vector3.One, false);
        shapes[(int)SceneryKind.Rock] = new(stone, new Vector3(1.2f, 0.25f, 0.5f), new Vector3(0.65f, 0.5f, 0.6f),
            stone, new Vector3(0, 0.45f, 0), new Vector3(1.6f, 1.05f, 1.25f), true);
        shapes[(int)SceneryKind.Lantern] = new(trunk, new Vector3(0, 1.5f, 0), new Vector3(0.22f, 1.5f, 0.22f),
            crown, new Vector3(0, 3.25f, 0), new Vector3(0.42f, 0.52f, 0.42f), true);
        return shapes;
    }

    /// <summary>The meadow's tree alone, for a scene that shows no other kind.</summary>
    public static SceneryShape RoundTree() =>
        // At their size on screen, ten segments look as round as sixteen and cost less than half.
        new(Mesh.CreateCylinder(0.3f, 2f, 10), new Vector3(0, 1f, 0), Vector3.One,
            Mesh.CreateSphere(1f, Scenery.CrownSegments), new Vector3(0, 2.6f, 0), new Vector3(1.3f, 1.5f, 1.3f), true);
}
