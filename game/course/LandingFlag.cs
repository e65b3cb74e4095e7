using System.Globalization;
using System.Numerics;
using TessaCommon.Presentation;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// The look of a landing flag: it springs up out of the ground when placed and carries a label with its distance
/// ("BEST 151 mi." on the best landing, in the HUD's unit), which follows the flag when the best landing moves.
/// </summary>
public class LandingFlag : Behaviour
{
    private const float GrowTime = 0.45f;
    // The distance unit the HUD shows, so a flag and the distance counter agree.
    private const string Unit = " mi.";
    /// <summary>Characters after the title: a space, the distance and its unit.</summary>
    private const int LabelRoom = 48;

    [SceneReference] internal Transform _labelCanvas = null!;
    /// <summary>Written before the distance: "BEST" on the best landing, nothing on the last one.</summary>
    internal string _title = "";
    internal Color _labelColor = Color.White;
    internal Color _outlineColor = Color.FromHex("#5C4B8A");
    /// <summary>Where the label sits, in the flag's space: above, between the landing spot and the pole, so it stays on screen.</summary>
    internal Vector3 _labelOffset = new(1.4f, 5.4f, 0);
    internal float _hudBand;

    private Text? _text;
    private WorldLabel? _label;
    private float _shownZ = float.NaN;
    private float _age;
    private int _placedAtFrame = -1;

    /// <summary>What the label says now.</summary>
    public string Label => _text?.Value ?? "";

    // Made with the flag, not at its first showing: the course makes its flags ahead, and a landing then makes no objects.
    protected override void Awake()
    {
        var root = UiFactory.CreateUiObject(GameObject.Name + "Label", _labelCanvas);
        root.SizeDelta = new Vector2(420, 100);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        _text = UiFactory.CreateText(root, "Distance", "", 60f);
        // The label is first written as the attempt lands; its room is made here, with the scene.
        _text.ReserveText(_title.Length + LabelRoom);
        _text.Color = _labelColor;
        _text.OutlineColor = _outlineColor;
        var anchor = root.GameObject.AddComponent<WorldAnchor>();
        anchor._target = Transform;
        anchor._offset = _labelOffset;
        _label = root.GameObject.AddComponent<WorldLabel>();
        _label._anchor = anchor;
        _label._group = group;
        _label._hudBand = _hudBand;
        _label.Opacity = 0f;
        Transform.LocalScale = new Vector3(0.01f);
    }

    /// <summary>
    /// A flag shown again after being hidden springs up anew where it was placed, from the next frame on as a new
    /// flag's first frame would be.
    /// </summary>
    protected override void OnEnable()
    {
        if (_label is null) return;
        _placedAtFrame = Time.FrameCount;
        _label.GameObject.SetActive(true);
        _label.Opacity = 0f;
        _age = 0f;
        _shownZ = float.NaN;
        Transform.LocalScale = new Vector3(0.01f);
    }

    protected override void OnDisable()
    {
        if (EngineObject.IsAlive(_label)) _label!.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.IsAlive(_label)) Destroy(_label!.GameObject);
    }

    protected override void LateUpdate()
    {
        if (_text is null || _label is null || Time.FrameCount == _placedAtFrame) return;
        if (_age < GrowTime)
        {
            // Springs up with a little overshoot; the label fades in as it stands.
            _age = MathF.Min(GrowTime, _age + Time.UnscaledDeltaTime);
            float s = EaseFunctions.Evaluate(Ease.OutBack, _age / GrowTime);
            Transform.LocalScale = new Vector3(MathF.Max(0.01f, s));
            _label.Opacity = _age / GrowTime;
        }
        float z = Transform.Position.Z;
        if (z == _shownZ) return;
        _shownZ = z;
        // Written into the label's own buffer: a landing makes no text.
        Span<char> label = stackalloc char[_title.Length + LabelRoom];
        int n = 0;
        if (_title.Length > 0)
        {
            _title.CopyTo(label);
            label[_title.Length] = ' ';
            n = _title.Length + 1;
        }
        MathF.Max(0f, MathF.Round(z)).TryFormat(label[n..], out int digits, "0", CultureInfo.InvariantCulture);
        n += digits;
        Unit.CopyTo(label[n..]);
        _text.SetText(label[..(n + Unit.Length)]);
    }
}
