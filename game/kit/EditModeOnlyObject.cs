using Windlark.Engine;

namespace TessaCommon;

/// <summary>Marks an object that helps while a scene is edited (a guide, a marker) and is gone once the game plays.</summary>
public sealed class EditModeOnlyObject : Behaviour
{
    protected override void Awake() => EngineObject.Destroy(GameObject);
}
