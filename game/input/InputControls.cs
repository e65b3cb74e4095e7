using System.Collections;
using Windlark.Engine;
using Windlark.Game;

namespace TessaCommon.InputSystem;

/// <summary>
/// The named input actions of the asset "InputControls": the map "Player" (pointer position, touch and hold) and the
/// map "Editor" (four direction keys), with typed access to each action and per-map callback receivers.
/// </summary>
/// <remarks>Dispose it to disable its actions for good. Main thread only.</remarks>
public sealed partial class InputControls : IInputActionCollection2, IDisposable
{
    /// <summary>The asset's file under the game's assets.</summary>
    public const string AssetName = "InputControls.json";

    private readonly InputActionMap _player;
    private readonly InputAction _playerMove;
    private readonly InputAction _playerTouch;
    private readonly InputAction _playerHold;
    private readonly CallbackReceivers<IPlayerActions> _playerActionsCallbackInterfaces;

    private readonly InputActionMap _editor;
    private readonly InputAction _editorUp;
    private readonly InputAction _editorLeft;
    private readonly InputAction _editorRight;
    private readonly InputAction _editorDown;
    private readonly CallbackReceivers<IEditorActions> _editorActionsCallbackInterfaces;

    /// <summary>Builds the actions from the shipped asset.</summary>
    /// <exception cref="GameAssetException">The asset is missing or broken; the message names the map, action or binding.</exception>
    public InputControls()
        : this(GameAssetFiles.ReadText(AssetName))
    {
    }

    /// <summary>Builds the actions from the asset's JSON text.</summary>
    /// <exception cref="GameAssetException">The text is broken, or lacks one of the maps or actions; the message names it.</exception>
    public InputControls(string json)
    {
        try
        {
            Asset = InputActionAsset.FromJson(json, AssetName);
            _player = Asset.FindActionMap("Player", throwIfNotFound: true)!;
            _playerMove = _player.FindAction("Move", throwIfNotFound: true)!;
            _playerTouch = _player.FindAction("Touch", throwIfNotFound: true)!;
            _playerHold = _player.FindAction("Hold", throwIfNotFound: true)!;
            _editor = Asset.FindActionMap("Editor", throwIfNotFound: true)!;
            _editorUp = _editor.FindAction("Up", throwIfNotFound: true)!;
            _editorLeft = _editor.FindAction("Left", throwIfNotFound: true)!;
            _editorRight = _editor.FindAction("Right", throwIfNotFound: true)!;
            _editorDown = _editor.FindAction("Down", throwIfNotFound: true)!;
            _playerActionsCallbackInterfaces = new((_playerMove, r => r.OnMove), (_playerTouch, r => r.OnTouch), (_playerHold, r => r.OnHold));
            _editorActionsCallbackInterfaces = new((_editorUp, r => r.OnUp), (_editorLeft, r => r.OnLeft), (_editorRight, r => r.OnRight),
                (_editorDown, r => r.OnDown));
        }
        catch (InputActionAssetException e)
        {
            throw new GameAssetException(AssetName, e.Message, e.Location, e);
        }
        catch (ArgumentException e)
        {
            Asset?.Dispose();
            throw new GameAssetException(AssetName, e.Message, innerException: e);
        }
    }

    public InputActionAsset Asset { get; }

    public PlayerActions Player => new(this);

    public EditorActions Editor => new(this);

    public InputBinding? BindingMask
    {
        get => Asset.BindingMask;
        set => Asset.BindingMask = value;
    }

    public IReadOnlyList<InputDevice>? Devices
    {
        get => Asset.Devices;
        set => Asset.Devices = value;
    }

    public IReadOnlyList<InputControlScheme> ControlSchemes => Asset.ControlSchemes;

    public IEnumerable<InputBinding> Bindings => Asset.Bindings;

    public bool Contains(InputAction action) => Asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => Asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => Asset.Enable();

    public void Disable() => Asset.Disable();

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => Asset.FindAction(actionNameOrId, throwIfNotFound);

    public int FindBinding(InputBinding bindingMask, out InputAction? action) => Asset.FindBinding(bindingMask, out action);

    public void Dispose() => Asset.Dispose();

    /// <summary>
    /// The receivers of one map, each attached to the started, performed and canceled notifications of every action
    /// of the map through its handler for that action.
    /// </summary>
    private sealed class CallbackReceivers<TReceiver>(params (InputAction Action, Func<TReceiver, Action<InputAction.CallbackContext>> Handler)[] handlers)
        where TReceiver : class
    {
        private readonly List<TReceiver> _receivers = new();

        /// <summary>Ignores an empty or already registered receiver.</summary>
        public void Add(TReceiver? receiver)
        {
            if (receiver is null || _receivers.Contains(receiver)) return;
            _receivers.Add(receiver);
            foreach (var (action, handler) in handlers)
            {
                var h = handler(receiver);
                action.Started += h;
                action.Performed += h;
                action.Canceled += h;
            }
        }

        public void Remove(TReceiver? receiver)
        {
            if (receiver is null || !_receivers.Remove(receiver)) return;
            Detach(receiver);
        }

        /// <summary>Detaches every receiver, then adds <paramref name="receiver"/> (none when null).</summary>
        public void Set(TReceiver? receiver)
        {
            foreach (var r in _receivers) Detach(r);
            _receivers.Clear();
            Add(receiver);
        }

        private void Detach(TReceiver receiver)
        {
            foreach (var (action, handler) in handlers)
            {
                // A new delegate of the same receiver and method removes the one attached.
                var h = handler(receiver);
                action.Started -= h;
                action.Performed -= h;
                action.Canceled -= h;
            }
        }
    }
}
