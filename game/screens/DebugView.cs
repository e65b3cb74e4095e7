using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Presentation.UI;

/// <summary>Eight live values of the character and the profile, for tuning the flight, rewritten every frame.</summary>
public class DebugView : Behaviour
{
    public const int LineCount = 8;

    [SceneReference] internal Player _player = null!;
    internal Text[] _texts = [];
    private UserInfo _userInfo = null!;

    protected override void Start() => _userInfo = UserInfoRepository.GetOrCreateInstance().UserInfo;

    protected override void Update()
    {
        var p = _player;
        Write(_texts[0], "Y: ", p.Transform.Position.Y, OneDecimal);
        Write(_texts[1], "VY: ", p.Velocity.Y, OneDecimal);
        Write(_texts[2], "Cloth: ", p.Cloth, General);
        Write(_texts[3], "Stamina: ", p.CurrentStamina, OneDecimal, " / ", p.Stamina);
        Write(_texts[4], "ConsumeStamina: ", p.ConsumeStaminaPerSec, General);
        Write(_texts[5], "Recover: ", p.RecoverPerSec, General);
        Write(_texts[6], "Income: ", p.Income, General);
        Write(_texts[7], "Level: ", _userInfo.Level, "D");
    }

    // A float's general format: at most seven significant digits, no trailing zeros.
    private const string General = "G7";
    private const string OneDecimal = "0.0";

    /// <summary>
    /// Writes "label value" (and optionally "separator second") into the label's own buffer, so the overlay costs no
    /// string a frame; interpolated strings with a format still box, so the numbers are formatted one by one.
    /// </summary>
    private static void Write<T>(Text text, string label, T value, string format, string? separator = null, float second = 0)
        where T : ISpanFormattable
    {
        var culture = CultureInfo.CurrentCulture;
        Span<char> line = stackalloc char[96];
        label.CopyTo(line);
        int n = label.Length;
        if (value.TryFormat(line[n..], out int written, format, culture)) n += written;
        if (separator is not null)
        {
            separator.CopyTo(line[n..]);
            n += separator.Length;
            if (second.TryFormat(line[n..], out written, General, culture)) n += written;
        }
        text.SetText(line[..n]);
    }
}
