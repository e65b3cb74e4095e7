using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Presentation.UI;

/// <summary>Eight live values of the character and the profile, for tuning the flight, rewritten every frame.</summary>
public class DebugView : Behaviour
{
    public const int LineCount = 8;

    internal Player _player = null!;
    internal Text[] _texts = [];
    private UserInfo _userInfo = null!;

    protected override void Start() => _userInfo = UserInfoRepository.GetOrCreateInstance().UserInfo;

    protected override void Update()
    {
        // Written into the labels' own buffers: the overlay costs no string a frame. Plain floats show at most
        // seven significant digits, as a float's general format does.
        var c = CultureInfo.CurrentCulture;
        var p = _player;
        Span<char> line = stackalloc char[96];
        int n;
        line.TryWrite(c, $"Y: {p.Transform.Position.Y:0.0}", out n);
        _texts[0].SetText(line[..n]);
        line.TryWrite(c, $"VY: {p.Velocity.Y:0.0}", out n);
        _texts[1].SetText(line[..n]);
        line.TryWrite(c, $"Cloth: {p.Cloth:G7}", out n);
        _texts[2].SetText(line[..n]);
        line.TryWrite(c, $"Stamina: {p.CurrentStamina:0.0} / {p.Stamina:G7}", out n);
        _texts[3].SetText(line[..n]);
        line.TryWrite(c, $"ConsumeStamina: {p.ConsumeStaminaPerSec:G7}", out n);
        _texts[4].SetText(line[..n]);
        line.TryWrite(c, $"Recover: {p.RecoverPerSec:G7}", out n);
        _texts[5].SetText(line[..n]);
        line.TryWrite(c, $"Income: {p.Income:G7}", out n);
        _texts[6].SetText(line[..n]);
        line.TryWrite(c, $"Level: {_userInfo.Level}", out n);
        _texts[7].SetText(line[..n]);
    }
}
