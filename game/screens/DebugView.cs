using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Presentation.UI;

/// <summary>Eight live values of the character and the profile, for tuning the flight.</summary>
public class DebugView : Behaviour
{
    public const int LineCount = 8;

    internal Player _player = null!;
    internal Text[] _texts = [];
    private UserInfo _userInfo = null!;

    protected override void Start() => _userInfo = UserInfoRepository.GetOrCreateInstance().UserInfo;

    protected override void Update()
    {
        var culture = CultureInfo.CurrentCulture;
        var p = _player;
        _texts[0].Value = string.Format(culture, "Y: {0:0.0}", p.Transform.Position.Y);
        _texts[1].Value = string.Format(culture, "VY: {0:0.0}", p.Velocity.Y);
        _texts[2].Value = string.Format(culture, "Cloth: {0}", p.Cloth);
        _texts[3].Value = string.Format(culture, "Stamina: {0:0.0} / {1}", p.CurrentStamina, p.Stamina);
        _texts[4].Value = string.Format(culture, "ConsumeStamina: {0}", p.ConsumeStaminaPerSec);
        _texts[5].Value = string.Format(culture, "Recover: {0}", p.RecoverPerSec);
        _texts[6].Value = string.Format(culture, "Income: {0}", p.Income);
        _texts[7].Value = string.Format(culture, "Level: {0}", _userInfo.Level);
    }
}
