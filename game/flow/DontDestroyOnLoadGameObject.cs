using Windlark.Engine;

namespace KorvelKit.Common;

/// <summary>Keeps its scene object (and its children) alive across scene loads.</summary>
public class DontDestroyOnLoadGameObject : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
