using TessaCommon.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Application;

/// <summary>
/// The money side of one attempt: every amount the character earns goes straight onto the profile's coins, and when
/// the attempt ends the first bonus board passed multiplies what the attempt earned (the extra is added then).
/// </summary>
public sealed class AttemptLedger
{
    private readonly UserInfoRepository _repository;
    private readonly GameView _view;
    private bool _open;

    public AttemptLedger(UserInfoRepository repository, GameView view)
    {
        _repository = repository;
        _view = view;
        view.OnGetMoney.AddListener(OnMoney);
    }

    /// <summary>Coins earned in the running (or last) attempt, before the bonus.</summary>
    public float Earned { get; private set; }

    /// <summary>The bonus multiplier applied at the end of the last attempt (1 without a bonus board).</summary>
    public int Bonus { get; private set; } = 1;

    public void Begin()
    {
        Earned = 0;
        Bonus = 1;
        _open = true;
    }

    /// <summary>Closes the attempt: applies the bonus, and returns everything the attempt paid.</summary>
    public float End()
    {
        _open = false;
        Bonus = _view.GetBonus() ?? 1;
        float extra = Earned * (Bonus - 1);
        if (extra != 0)
        {
            _repository.UserInfo.AddCoin(extra);
            _repository.SetDirty();
        }
        return Earned * Bonus;
    }

    private void OnMoney(float amount)
    {
        if (!_open) return;
        Earned += amount;
        _repository.UserInfo.AddCoin(amount);
        // Marked as changed at once, so a quit or a crash in mid-flight saves the coins earned so far.
        _repository.SetDirty();
    }
}
