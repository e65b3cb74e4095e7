using Windlark.Engine;

namespace FiniteStateMachine;

/// <summary>
/// The one runner of the state machines' delayed changes: a component on an object named "CoroutineInvoker"
/// that survives scene loads, created on first use and again only if it was destroyed.
/// </summary>
public class CoroutineInvoker : Behaviour
{
    private static CoroutineInvoker? s_instance;

    public static CoroutineInvoker Instance
    {
        get
        {
            // A runner of an engine runtime that has ended counts as destroyed too, since its objects were.
            if (s_instance is null || s_instance.IsDestroyed)
                s_instance = new GameObject("CoroutineInvoker").AddComponent<CoroutineInvoker>();
            return s_instance;
        }
    }

    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
